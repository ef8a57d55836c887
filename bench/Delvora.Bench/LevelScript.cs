using Delvora.Game;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Bench;

/// <summary>
/// The level scene ("Jogo") built headless for a player who has played before, and the scripted
/// play of the level benchmarks, a pass every <see cref="Cycle"/> frames: run right, turn and run
/// left (his colliders take the other pose), three jumps, two fast falls (his speed set to
/// <see cref="FastFall"/> units a second downwards in mid-air, as after a long drop, so the
/// physics sweeps him into the floor) and an attack. <c>idle</c> leaves the hero standing.
/// </summary>
sealed class LevelScript : IDisposable
{
    /// <summary>Frames of one pass of the script.</summary>
    public const int Cycle = 240;

    /// <summary>Units a second downwards of a fast fall.</summary>
    public const float FastFall = 28f;

    readonly string dataDir;
    readonly InputState input;
    readonly bool idle;

    public LevelScript(int seed, bool idle = false)
    {
        this.idle = idle;
        dataDir = Path.Combine(Path.GetTempPath(), "delvora-levelscript-" + Guid.NewGuid().ToString("N"));
        // A player who has played before, so the level does not send a newcomer to the name screen.
        var store = new SaveStore(dataDir, CatalogueSizes.Default);
        store.saveUserName("Bench");
        store.saveData(store.Record);
        Host = new HeadlessHost(dataDir, frameSeconds: 1f / 90f, seed: seed);
        Host.Engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = seed });
        JogoScene.Register(Host.Engine);
        Host.Load(JogoScene.Name);
        input = UiEventSystem.For(Host.Engine).Input;
        Hero = Host.Engine.FindObjectOfType<NewPlayerMovement>();
    }

    public HeadlessHost Host { get; }
    public NewPlayerMovement? Hero { get; }

    /// <summary>Gives frame <paramref name="frame"/>'s input; call it before stepping that frame.</summary>
    public void Before(int frame)
    {
        if (idle)
            return;
        int t = frame % Cycle;
        // The fast falls: at the top of the second jump and after the jump while running left.
        if (Hero != null && t is 80 or 170 && !Hero.onGround)
            Hero.rb.velocity = new System.Numerics.Vector2(Hero.rb.velocity.X, -FastFall);
        if (t == 0) input.PressControl(Controls.right);
        if (t == 120) input.ReleaseControl(Controls.right);
        if (t == 130) input.PressControl(Controls.left);
        if (t == 200) input.ReleaseControl(Controls.left);
        if (t is 20 or 60 or 150) input.PressControl(Controls.jump);
        if (t is 24 or 64 or 154) input.ReleaseControl(Controls.jump);
        if (t == 210) input.PressControl(Controls.attack);
        if (t == 214) input.ReleaseControl(Controls.attack);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
