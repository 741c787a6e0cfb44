namespace Frostline.Game.Items;

/// <summary>Something that does its one thing when used: a door, a lever, a terminal's screen.</summary>
public interface InteractiveObject
{
    void Interact();
}
