using System.Globalization;
using Delvora.Game.Menus;
using Delvora.Platform;
using Delvora.Platform.Hosting;

namespace Delvora.Game.Level;

/// <summary>
/// A cave started straight from the command line (<c>--scene Jogo</c>, with or without a seed)
/// begins a run of its own: its clock starts when that first cave is built, so the game-over
/// card's TIME is not read from a run left earlier (or from nothing). Later caves of the same
/// run keep the clock. Runs started from the menus set their clock themselves.
/// </summary>
public sealed class DirectRunClock
{
    /// <summary>Called as the level scene is built; true when it started the run's clock.</summary>
    public static bool StartIfDirect(Engine engine, DateTime now)
    {
        if (LaunchOptions.Of(engine).scene != SceneNames.Jogo || engine.GetService<DirectRunClock>() != null)
            return false;
        engine.SetService(new DirectRunClock());
        engine.Preferences.SetString(PrefKeys.StartDate, now.Ticks.ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
