using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Enemies;

/// <summary>
/// Deaths pop: a ring of flecks bursts from where an enemy died, falls and fades within
/// <see cref="life"/> seconds of game time. The flecks are a small pool made once; their
/// directions are fixed steps round the circle, so a pop draws no random number and the run
/// replays the same.
/// </summary>
public sealed class DeathPops : Component
{
    public const string SheetPath = "Sprites/Effects/Spark";

    public int flecksPerPop = 10;
    public int poolSize = 40;
    public float speed = 2.6f;
    public float gravity = 7f;
    public float life = 0.45f;

    sealed class Fleck
    {
        public GameObject go = null!;
        public SpriteRenderer sr = null!;
        public Vector2 velocity;
        public float age;
        public Color tint;
    }

    readonly List<Fleck> flecks = [];
    int next;
    Sprite? big, small;

    protected override void Awake()
    {
        var atlas = Engine.Assets.Load<SpriteAtlas>(SheetPath);
        big = atlas?.First;
        small = atlas?.Sheet.Frames.Count > 1 ? atlas.Sprites[1] : big;
        for (int i = 0; i < poolSize; i++)
        {
            var go = Engine.CreateObject("Fleck", transform);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sortingLayerName = "Effects";
            sr.sprite = big;
            go.SetActive(false);
            flecks.Add(new Fleck { go = go, sr = sr });
        }
    }

    /// <summary>Bursts a ring of flecks of <paramref name="tint"/> at <paramref name="at"/>.</summary>
    public void Pop(Vector2 at, Color tint)
    {
        for (int i = 0; i < flecksPerPop && flecks.Count > 0; i++)
        {
            var f = flecks[next];
            next = (next + 1) % flecks.Count;
            float angle = MathF.PI * 2 * i / flecksPerPop + 0.3f;
            float s = speed * (i % 2 == 0 ? 1f : 0.6f);
            f.velocity = new Vector2(MathF.Cos(angle) * s, MathF.Sin(angle) * s + 1.2f);
            f.age = 0;
            f.tint = tint;
            f.sr.sprite = i % 3 == 0 ? small : big;
            f.sr.color = tint;
            f.go.transform.position = new Vector3(at, 0);
            f.go.SetActive(true);
        }
    }

    public int Live => flecks.Count(f => f.go.activeSelf);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        foreach (var f in flecks)
        {
            if (!f.go.activeSelf)
                continue;
            f.age += dt;
            if (f.age >= life)
            {
                f.go.SetActive(false);
                continue;
            }
            f.velocity.Y -= gravity * dt;
            var p = f.go.transform.position;
            f.go.transform.position = new Vector3(p.X + f.velocity.X * dt, p.Y + f.velocity.Y * dt, 0);
            float fade = 1f - f.age / life;
            f.sr.color = new Color(f.tint.r, f.tint.g, f.tint.b, f.tint.a * fade);
        }
    }
}
