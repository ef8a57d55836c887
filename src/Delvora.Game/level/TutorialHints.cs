using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// The tutorial's short on-screen hints: the cave is cut into zones (in cells), and the hint of
/// the zone the hero stands in is shown in the hint box — how to run, jump, wall-jump, pick up,
/// break a pot, beat an enemy, look around, take the totem and reach the door. Some hints depend on whether the totem has been taken.
/// </summary>
public sealed class TutorialHints : Component
{
    /// <summary>
    /// A zone: cells from (minX, minY) up to but not including (maxX, maxY), for a state of the
    /// totem (taken), the pot (broken) and the enemy (alive and within <see cref="enemyReach"/>
    /// cells of the hero); null for either.
    /// </summary>
    public sealed record Hint(int minX, int maxX, int minY, int maxY, string text, bool? totem = null, bool? pot = null, bool? enemy = null);

    public const string EnemyHint = "A slime! Hit it with J (or X) - it's harmless";

    public static readonly Hint[] Standard =
    [
        new(7, 10, 0, 16, "A pot! Press J (or X) to swing at it", pot: false),
        new(0, 13, 0, 4, EnemyHint, enemy: true),
        new(0, 7, 0, 16, "Hold <- or -> (or A, D) to run"),
        new(7, 10, 0, 16, "Hold <- or -> (or A, D) to run", pot: true),
        new(10, 17, 0, 4, "Press SPACE (or W) to jump up"),
        new(10, 24, 4, 16, "Jump the gap - hold jump to go higher"),
        new(24, 31, 0, 16, "Too high for one jump... see the walls?"),
        new(31, 36, 0, 12, "Jump at a wall, then jump again off it"),
        new(33, 37, 12, 16, "Look around: hold I to look up, S to look down"),
        new(33, 42, 12, 16, "Touch the compass, press E (or K) to pick"),
        new(42, 49, 12, 16, "The TOTEM! Touch it and press E to take it", totem: false),
        new(42, 49, 12, 16, "In caves the Ghost comes now: go, go!", totem: true),
        new(49, 62, 0, 16, "No totem yet: climb the steps back up", totem: false),
        new(49, 62, 0, 16, "Walk into the door to leave the cave", totem: true),
    ];

    public Transform? hero;
    public endGamePortal? endPortal;
    public Text? text;
    public GameObject? box;
    /// <summary>The notice band: while it shows, the hint waits, so one message shows at a time.</summary>
    public GameObject? notice;
    public Hint[] hints = Standard;
    public float cellSize = TutorialCave.CellSize;

    /// <summary>The hint of the hero's zone (shown unless a notice is up); null when none is.</summary>
    public Hint? current { get; private set; }

    /// <summary>The tutorial's enemy (null: none).</summary>
    public Enemies.EnemieManager? enemy;
    /// <summary>How near (in cells, sideways) the enemy must be for its hint.</summary>
    public float enemyReach = 3f;

    PrizeOpen? pot;

    bool PotBroken()
    {
        pot ??= Engine.FindObjectOfType<PrizeOpen>();
        return pot == null || pot.broken;
    }

    protected override void LateUpdate()
    {
        if (hero == null)
            return;
        int x = (int)MathF.Floor(hero.position.X / cellSize);
        // The hero's origin is his chest; his feet stand in the cell below it.
        int y = (int)MathF.Floor((hero.position.Y - Player.HeroBuilder.SoleDepth + 0.05f) / cellSize);
        bool totem = endPortal?.hasKey ?? false;
        bool potBroken = PotBroken();
        bool enemyNear = enemy != null && !enemy.dead && enemy.gameObject.activeInHierarchy
            && MathF.Abs(enemy.transform.position.X - hero.position.X) < enemyReach * cellSize;
        Hint? found = null;
        foreach (var h in hints)
            if (x >= h.minX && x < h.maxX && y >= h.minY && y < h.maxY && (h.totem == null || h.totem == totem) && (h.pot == null || h.pot == potBroken)
                && (h.enemy == null || h.enemy == enemyNear))
            {
                found = h;
                break;
            }
        bool noticeUp = notice != null && notice.activeInHierarchy;
        box?.SetActive(found != null && !noticeUp);
        if (found == current)
            return;
        current = found;
        if (text != null)
            text.text = found?.text ?? "";
    }
}
