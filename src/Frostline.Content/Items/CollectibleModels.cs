/*
 * Builds a collectible's model from a handful of coloured primitives placed under a given parent.
 * Build picks the pieces by the collectible's name and gives their sizes and positions as
 * fractions of the wanted height; Piece turns each into a child object with a mesh and a material.
 * The parent is not cleared first, so a second call adds another model to it.
 */
using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Items;

namespace Frostline.Content.Items;

/// <summary>
/// The 3D models of the collectibles, made of a few round and boxy pieces: the same model lies in
/// the level and turns on the menu's collectibles screen.
/// </summary>
public static class CollectibleModels
{
    /// <summary>Builds the model of <paramref name="info"/> under <paramref name="parent"/>, standing on its origin, about <paramref name="height"/> tall.</summary>
    public static void Build(CollectibleInfo info, Transform parent, float height)
    {
        var s = height;
        // Prefixes the name, so "Gold" becomes "CollectibleGold". The five colours below are made
        // on every call, whichever model is chosen.
        Material M(string name, Color c) => PickupProps.Flat("Collectible" + name, c);
        var gold = M("Gold", new Color(0.9f, 0.72f, 0.25f));
        var tin = M("Tin", new Color(0.7f, 0.74f, 0.78f));
        var red = M("Red", new Color(0.75f, 0.18f, 0.14f));
        var ink = M("Ink", new Color(0.08f, 0.08f, 0.1f));
        var cream = M("Cream", new Color(0.95f, 0.9f, 0.78f));
        switch (info.name)
        {
            case "CollectibleDoll":
                // Pieces are placed by their centre: a body 0.6 tall centred at 0.3 reaches down
                // to 0 and so stands on the origin.
                Piece(parent, Shapes.Sphere, new Vector3(0.5f, 0.6f, 0.5f) * s, new Vector3(0, 0.3f, 0) * s, red);
                Piece(parent, Shapes.Sphere, new Vector3(0.34f, 0.34f, 0.34f) * s, new Vector3(0, 0.74f, 0) * s, red);
                Piece(parent, Shapes.Sphere, new Vector3(0.22f, 0.22f, 0.1f) * s, new Vector3(0, 0.76f, 0.13f) * s, cream);
                Piece(parent, Shapes.Sphere, new Vector3(0.22f, 0.26f, 0.1f) * s, new Vector3(0, 0.32f, 0.22f) * s, gold);
                break;
            case "CollectiblePenguin":
                Piece(parent, Shapes.Sphere, new Vector3(0.45f, 0.65f, 0.4f) * s, new Vector3(0, 0.33f, 0) * s, ink);
                Piece(parent, Shapes.Sphere, new Vector3(0.3f, 0.48f, 0.2f) * s, new Vector3(0, 0.3f, 0.12f) * s, cream);
                Piece(parent, Shapes.Sphere, new Vector3(0.3f, 0.3f, 0.3f) * s, new Vector3(0, 0.74f, 0) * s, ink);
                // Turned 90 degrees about X so that the beak points along Z, out of the face,
                // instead of up.
                Piece(parent, Shapes.Cone, new Vector3(0.08f, 0.14f, 0.08f) * s, new Vector3(0, 0.72f, 0.18f) * s, gold, MathUtil.Euler(90, 0, 0));
                break;
            case "CollectibleCompass":
                Piece(parent, Shapes.Cylinder, new Vector3(0.8f, 0.12f, 0.8f) * s, new Vector3(0, 0.06f, 0) * s, tin);
                // The layers overlap a little in height: the case ends at 0.12, the dial at 0.135
                // and the needle at 0.15, so each shows above the one below.
                Piece(parent, Shapes.Cylinder, new Vector3(0.66f, 0.02f, 0.66f) * s, new Vector3(0, 0.125f, 0) * s, cream);
                // The box mesh is already built at its scaled size, so the object's scale stays
                // one; passing the size again would apply it twice.
                Piece(parent, Shapes.Box(new Vector3(0.06f, 0.02f, 0.5f) * s), Vector3.One, new Vector3(0, 0.14f, 0) * s, red);
                break;
            case "CollectibleMedal":
                // Stands the flat disc upright, with its lower rim at 0.3 - 0.3 = 0.
                Piece(parent, Shapes.Cylinder, new Vector3(0.6f, 0.06f, 0.6f) * s, new Vector3(0, 0.3f, 0) * s, gold, MathUtil.Euler(90, 0, 0));
                Piece(parent, Shapes.Box(new Vector3(0.3f, 0.4f, 0.03f) * s), Vector3.One, new Vector3(0, 0.78f, 0) * s, red);
                break;
            case "CollectibleHarmonica":
                Piece(parent, Shapes.Box(new Vector3(0.9f, 0.18f, 0.25f) * s), Vector3.One, new Vector3(0, 0.09f, 0) * s, tin);
                // Reaches from 0.12 to 0.14 in depth while the body ends at 0.125, so the strip
                // stands out in front.
                Piece(parent, Shapes.Box(new Vector3(0.82f, 0.06f, 0.02f) * s), Vector3.One, new Vector3(0, 0.09f, 0.13f) * s, ink);
                break;
            // Takes any name not listed above, so an unknown collectible still gets a model.
            default:
                Piece(parent, Shapes.Cylinder, new Vector3(0.6f, 0.16f, 0.6f) * s, new Vector3(0, 0.08f, 0) * s, gold);
                Piece(parent, Shapes.Sphere, new Vector3(0.6f, 0.6f, 0.6f) * s, new Vector3(0, 0.45f, 0) * s, M("Glass", new Color(0.6f, 0.78f, 0.95f, 0.7f)));
                Piece(parent, Shapes.Box(new Vector3(0.14f, 0.14f, 0.14f) * s), Vector3.One, new Vector3(0, 0.38f, 0) * s, red);
                break;
        }
    }

    private static void Piece(Transform parent, Mesh mesh, Vector3 scale, Vector3 at, Material material, Quaternion? rotation = null)
    {
        // The count is read before the new child is added, so the first piece under an empty
        // parent is numbered 1.
        var obj = new SceneObject($"{parent.SceneObject.Name}_Piece{parent.ChildCount + 1}", parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
