namespace Delvora.Game;

/// <summary>The keys of the preferences store. The strings are stored in players' files and must not change.</summary>
public static class PrefKeys
{
    /// <summary>Row of the start block of the next cave walk.</summary>
    public const string FirstLinha = "firstLinha";
    /// <summary>Column of the start block of the next cave walk.</summary>
    public const string FirstColuna = "firstColuna";
    /// <summary>When the current run started (a date string).</summary>
    public const string StartDate = "startdate";
    public const string LastLevel = "lastLevel";
    /// <summary>1 once the tutorial has been played.</summary>
    public const string Tutorial = "tutorial";
    /// <summary>The save record's hash at its last upload.</summary>
    public const string Hash = "hash";
    /// <summary>The render scale.</summary>
    public const string Dpi = "DPI";
    public const string MusicVolume = "MusicVolume";
    public const string SfxVolume = "SfxVolume";
    public const string UiVolume = "UiVolume";
    public const string TouchControls = "TouchControls";
    public const string ControlBindings = "ControlBindings";
    public const string SpeedrunClock = "speedrunClock";
    public const string CloudCopy = "cloudCopy";
    public const string CloudBase = "cloudBase";
    public const string OnlineServer = "OnlineServer";
}
