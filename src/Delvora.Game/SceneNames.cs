/*
 * Gives scene names as compile-time constants, so registering and loading code can share one
 * spelling and a mistyped member fails to build.
 */
namespace Delvora.Game;

/// <summary>The names the scenes are registered and loaded under.</summary>
public static class SceneNames
{
    public const string Startup = "Startup";
    public const string MainMenu = "MainMenu";
    /// <summary>The level scene.</summary>
    public const string Jogo = "Jogo";
    /// <summary>
    /// Differs in case from the preference key PrefKeys.Tutorial ("tutorial"), so the two are not
    /// interchangeable.
    /// </summary>
    public const string Tutorial = "Tutorial";
    public const string ChestOpen = "ChestOpen";
    public const string WeaponsStore = "WeaponsStore";
    public const string ArmourStore = "ArmourStore";
    public const string PowersStore = "PowersStore";
    public const string Settings = "Settings";
    public const string GameTypeSelector = "GameTypeSelector";
    public const string UserNameScene = "UserNameScene";
}
