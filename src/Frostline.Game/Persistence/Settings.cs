/*
 * Supplies the defaults that stand when no stored record can be read or its JSON leaves a field
 * out, and repairs both lists once reading ends.
 */
using System.Text.Json.Serialization;
using Frostline.Game.Core;

namespace Frostline.Game.Persistence;

/// <summary>The user's device-wide choices. Stored under "settings"; field order is the file format.</summary>
public sealed class Settings : IJsonOnDeserialized
{
    public string? timestamp = Timestamp.Now();
    public int launchCount;
    public float musicLevel = -0.8f;
    public float soundsLevel;
    public float sensitivity = 2.5f;
    public float uiTransparency = 0.5f;
    public string? quality = "Low";
    public int gdprStatus = -1;
    public bool rateUsActive = true;
    public bool useRateUsInApp = true;
    public bool followUsActive = true;
    public List<string> uiHints = new();
    public List<string> uniqEvents = new();
    public string? fireButtonPlace = "right";
    /// <summary>
    /// Null or empty means undecided; otherwise the text is "true" or "false".
    /// </summary>
    public string? useGooglePlayGames;
    public string? version;

    void IJsonOnDeserialized.OnDeserialized()
    {
        // A JSON null replaces the initializer's list, and SettingsManager calls Contains on both
        // without a null check.
        uiHints = RecordRepair.Entries(uiHints);
        uniqEvents = RecordRepair.Entries(uniqEvents);
    }
}
