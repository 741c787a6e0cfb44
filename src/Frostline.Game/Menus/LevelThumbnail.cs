using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Types;

namespace Frostline.Game.Menus;

/// <summary>A level's picture on the loading screen; grey unless it is the level being loaded.</summary>
public sealed class LevelThumbnail : Component
{
    [Required]
    public GrayscaleEffect? grayscaleEffect;
    public LevelType level;
}
