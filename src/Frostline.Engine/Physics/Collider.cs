namespace Frostline.Engine;

/// <summary>Base of every collider shape; solid or trigger.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
