/*
 * Tells listeners that a setting changed; SettingsManager dispatches after updating its record and
 * trying the write, so events without a value can be answered by reading the manager.
 */
using Frostline.Game.Core;
using Frostline.Game.Types;

namespace Frostline.Game.Persistence;

public sealed class SoundVolumeChanged : Event
{
}

public sealed class MusicVolumeChanged : Event
{
}

public sealed class SensitivityChanged : Event
{
}

public sealed class UITransparencyChanged : Event
{
}

public sealed class QualityChanged : Event
{
    public readonly QualityType quality;

    public QualityChanged(QualityType quality) => this.quality = quality;
}

/// <summary>The privacy consent was answered; <c>value</c> is whether it was accepted.</summary>
public sealed class PrivacyPolicyAccepted : Event
{
    /// <summary>
    /// Only status 1 gives true; 0 and -1 both give false.
    /// </summary>
    public readonly bool value;

    public PrivacyPolicyAccepted(bool value) => this.value = value;
}
