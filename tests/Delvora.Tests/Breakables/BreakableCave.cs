using System.Numerics;
using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.Breakables;

/// <summary>
/// The level scene "Jogo" built from the shipped content for a seed, as <c>--scene Jogo --seed N</c>
/// starts it, with real physics, the real pools, the hero with his blade and the run's objects.
/// The cave's enemies are put away, so nothing but the test touches the hero. Frames are one
/// physics step long. <see cref="StandAt"/> puts the hero on the floor of a breakable's nook.
/// </summary>
sealed class BreakableCave : IDisposable
{
    public const float Cell = CaveGeometry.CellSize;

    // Breakables stand 0.3 above the floor of their cell (the placement's offset).
    public const float AboveFloor = 0.3f;

    public readonly HeadlessHost Host = new(frameSeconds: 0.02f);

    public BreakableCave(int seed, Action<SaveFile.SaveManager>? record = null)
    {
        Engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = seed });
        record?.Invoke(SaveFile.Shared(Engine).Record);
        JogoScene.Register(Engine);
        Host.Load(JogoScene.Name);
        Host.Step();
        foreach (var enemy in Insta.transform.GetChild(1).Children)
            enemy.gameObject.SetActive(false);
        Assert.True(Host.RunUntil(() => Hero.onGround, 400), "the hero never landed");
    }

    public Engine Engine => Host.Engine;
    public NewPlayerMovement Hero => Engine.FindObjectOfType<NewPlayerMovement>()!;
    public VerticalVar Combat => Engine.FindWithTag(Tags.VerticalVar)!.GetComponent<VerticalVar>()!;
    public Instantiaters Insta => Engine.FindWithTag(Tags.Instantiaters)!.GetComponent<Instantiaters>()!;
    public SoundManager Sound => SoundManager.Of(Engine)!;
    public Tilemap Terrain => Engine.FindWithTag(Tags.TileMap)!.GetComponent<Tilemap>()!;
    public SaveFile Save => SaveFile.Of(Engine)!;
    public int[][] Map => Engine.FindObjectOfType<BlockPlacer>()!.finalMap;

    /// <summary>Every breakable the cave placed (active copies of every kind's pool).</summary>
    public List<PrizeOpen> Placed => Insta.transform.GetChild(4).Children.SelectMany(k => k.Children)
        .Where(t => t.gameObject.activeInHierarchy).Select(t => t.gameObject.GetComponent<PrizeOpen>()!).ToList();

    public List<GameObject> Coins => Insta.transform.GetChild(2).Children.Select(t => t.gameObject).ToList();
    public List<GameObject> CoinsOut => Coins.Where(c => c.activeInHierarchy).ToList();

    /// <summary>The final map's code of the cell <paramref name="dx"/> columns right of a breakable's.</summary>
    public int CodeBeside(PrizeOpen b, int dx, int dy = 0)
    {
        var cell = Terrain.WorldToCell(b.transform.position);
        int r = cell.y - (int)CaveGeometry.y_inicial + dy, c = cell.x - (int)CaveGeometry.x_inicial + dx;
        return r >= 0 && r < Map.Length && c >= 0 && c < Map[r].Length ? Map[r][c] : 1;
    }

    /// <summary>
    /// A breakable of <paramref name="kind"/> ("Pot(Clone)"…) whose floor runs open and dry for
    /// <paramref name="room"/> cells to its left, with the cave's floor beneath, so the hero can stand there,
    /// and a wall two cells high right behind it.
    /// </summary>
    public PrizeOpen? Find(string kind, int room = 2) => Placed.FirstOrDefault(b =>
        b.name == kind && CodeBeside(b, 0) == -1 && CodeBeside(b, 1) == 1 && CodeBeside(b, 1, 1) == 1
        && Enumerable.Range(1, room).All(i => CodeBeside(b, -i) == 0 && CodeBeside(b, -i, 1) == 0 && CodeBeside(b, -i, -1) == 1));

    /// <summary>
    /// The first seed whose cave (built without a scene, as the scene builds it for a fresh record)
    /// keeps a breakable of <paramref name="kind"/> with such a nook, the nook's wall right behind it, two cells high.
    /// </summary>
    public static int SeedWithNook(string kind, int room = 2)
    {
        var builder = new CaveBuilder(GameContent.Assets);
        for (int seed = 1; seed <= 500; seed++)
        {
            var cave = builder.Build(new SharedRandom(), seed);
            var map = cave.layout.finalMap;
            var placed = cave.world.breakables;
            for (int i = 0; i < placed.Count; i++)
            {
                var b = placed[i];
                // A pool copy placed again later stands at its last place only.
                bool movedOn = placed.Skip(i + 1).Any(o => o.kind == b.kind && o.copy == b.copy);
                if (movedOn || cave.world.BreakableName(b.kind) + "(Clone)" != kind)
                    continue;
                int r = (int)MathF.Floor(b.position.Y / Cell) - CaveGeometry.y_inicial, c = (int)MathF.Floor(b.position.X / Cell) - CaveGeometry.x_inicial;
                int Code(int dx, int dy = 0) => r + dy >= 0 && r + dy < cave.layout.Rows && c + dx >= 0 && c + dx < cave.layout.Columns ? map[r + dy][c + dx] : 1;
                if (Code(0) == -1 && Code(1) == 1 && Code(1, 1) == 1 && Enumerable.Range(1, room).All(k => Code(-k) == 0 && Code(-k, 1) == 0 && Code(-k, -1) == 1))
                    return seed;
            }
        }
        throw new InvalidOperationException($"no cave of seeds 1-500 has a {kind} with {room} cells of floor beside it");
    }

    /// <summary>The floor under a breakable.</summary>
    public static float FloorOf(PrizeOpen b) => b.transform.position.Y - AboveFloor;

    /// <summary>Puts the hero on the floor <paramref name="dx"/> from a breakable, facing right, and lets him settle.</summary>
    public void StandAt(PrizeOpen b, float dx = 0)
    {
        var p = b.transform.position;
        Hero.transform.position = new Vector3(p.X + dx, FloorOf(b) + HeroBuilder.SoleDepth + 0.02f, 0);
        Hero.rb.velocity = Vector2.Zero;
        if (Hero.direction != 1)
            Hero.transform.localScale = new Vector3(-Hero.transform.localScale.X, 1, 1);
        Hero.direction = 1;
        Assert.True(Host.RunUntil(() => Hero.onGround, 100), "the hero did not land by the breakable");
        Host.Step(5);
    }

    /// <summary>Presses and releases the attack as the on-screen button does.</summary>
    public void Swing(int heldSteps = 3)
    {
        Combat.PressButtonAtack();
        Host.Step(heldSteps);
        Combat.UnPressButtonAtack();
    }

    /// <summary>Lets the attack's cooldown run out.</summary>
    public void Rest() => Host.RunSeconds(0.5f);

    public void Dispose() => Host.Dispose();
}
