using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Enemies;

/// <summary>
/// The creatures' skins and their burnt look, made from code with fixed seeds. Made once per
/// kind and shared (textures never change once made).
/// </summary>
public static class EnemyTextures
{
    private static readonly Lazy<Texture>[] skins = Enum.GetValues<EnemyKind>().Select(k => new Lazy<Texture>(() => MakeSkin(BodyPlan.For(k)))).ToArray();
    private static readonly Lazy<Texture>[] burnt = Enum.GetValues<EnemyKind>().Select(k => new Lazy<Texture>(() => MakeBurnt(BodyPlan.For(k)))).ToArray();
    private static readonly Lazy<Texture> horn = new(MakeHorn);

    public static Texture Skin(EnemyKind kind) => skins[(int)kind].Value;

    /// <summary>What the fire leaves: charred black skin, split open in glowing cracks.</summary>
    public static Texture Burnt(EnemyKind kind) => burnt[(int)kind].Value;

    /// <summary>Claws, teeth and spines: yellowed bone with dark grain.</summary>
    public static Texture Horn => horn.Value;

    private static Texture MakeSkin(BodyPlan plan)
    {
        var n = new Noise(plan.Seed);
        const int size = 128;
        return Texture.Generate($"{plan.Kind}Skin", size, size, (x, y) =>
        {
            // Blotches, then fine pores, then veins or pustules by kind.
            var blotch = 0.5f + 0.5f * n.Fractal(x / 22f, y / 22f, 4);
            var pores = 0.06f * n.Hash(x, y);
            var c = Color.Lerp(plan.SkinDark, plan.Skin, Math.Clamp(0.35f + 0.6f * blotch + pores, 0f, 1f));
            var vein = MathF.Abs(n.Fractal(x / 14f + 40f, y / 30f, 3));
            if (vein < 0.035f) c = Color.Lerp(c, new Color(plan.SkinDark.R * 0.8f, plan.SkinDark.G * 0.8f, plan.SkinDark.B * 0.8f), 0.7f);
            if (plan.Kind == EnemyKind.Blind)
            {
                // Deep wrinkles across the skin.
                var wrinkle = MathF.Sin(y * 0.9f + 4f * n.Sample(x / 16f, y / 16f));
                if (wrinkle > 0.85f) c = Color.Lerp(c, plan.SkinDark, 0.5f);
            }
            if (plan.Kind == EnemyKind.Mutant && n.Fractal(x / 6f + 9f, y / 6f - 3f, 2) > 0.42f)
                c = Color.Lerp(c, new Color(0.75f, 0.62f, 0.3f), 0.65f); // pustules
            if (plan.Rags && n.Fractal(x / 26f + 31f, y / 20f, 3) > 0.18f)
            {
                // What is left of the navy parka, torn and frosted.
                var weave = (x + y) % 4 < 2 ? 0.02f : -0.02f;
                c = new Color(0.09f + weave, 0.11f + weave, 0.19f + weave);
                if (n.Hash(x * 3, y * 5) > 0.9f) c = new Color(0.7f, 0.74f, 0.8f);
            }
            return c;
        });
    }

    private static Texture MakeBurnt(BodyPlan plan)
    {
        var n = new Noise(plan.Seed + 50);
        const int size = 128;
        return Texture.Generate($"{plan.Kind}Burnt", size, size, (x, y) =>
        {
            var char_ = 0.05f + 0.06f * (0.5f + 0.5f * n.Fractal(x / 12f, y / 12f, 4)) + 0.02f * n.Hash(x, y);
            var c = new Color(char_ * 1.2f, char_ * 0.9f, char_ * 0.75f);
            // Cracks where the skin split: thin lines of ember under the char.
            var crack = MathF.Abs(n.Fractal(x / 18f + 11f, y / 18f - 7f, 3));
            if (crack < 0.04f) c = Color.Lerp(new Color(0.9f, 0.35f, 0.05f), c, crack / 0.04f);
            return c;
        });
    }

    private static Texture MakeHorn()
    {
        var n = new Noise(8901);
        return Texture.Generate("EnemyHorn", 32, 32, (x, y) =>
        {
            var grain = 0.08f * n.Sample(x / 3f, y / 12f);
            return new Color(0.78f + grain, 0.72f + grain, 0.55f + grain);
        });
    }
}
