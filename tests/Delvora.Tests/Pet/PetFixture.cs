using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Tests.Player;

namespace Delvora.Tests.Pet;

/// <summary>
/// A hand-made cave (see <see cref="CaveFixture"/>) with the hero and the level's pet built as the
/// level scene builds it, woken the way the level manager wakes it: its definition given, put 0.4
/// below the hero, activated. The definition's frames are named, not drawn.
/// </summary>
sealed class PetFixture : IDisposable
{
    public readonly CaveFixture Cave;
    public readonly PetScript Pet;

    public PetFixture(string[] rows, float frameSeconds = 0.02f, Action<PetScript>? configure = null)
    {
        Cave = new CaveFixture(rows, frameSeconds);
        Cave.Engine.BeginBuild();
        Pet = PetBuilder.Build(Cave.Engine, Cave.Hero.transform);
        Cave.Engine.EndBuild();
        Pet.enem = Definition();
        configure?.Invoke(Pet);
        Pet.transform.position = Cave.Position + new Vector3(0, -0.4f, 0);
        Pet.gameObject.SetActive(true);
    }

    public static Enemie Definition() => new()
    {
        anims = Enumerable.Range(0, 4).Select(i => new Animation { sprites = [$"pet:{i}"] }).ToArray(),
    };

    public NewPlayerMovement Hero => Cave.Hero;
    public Vector3 At => Pet.transform.position;
    public int Anim => Pet.animator!.anim;
    public void Step(int frames = 1) => Cave.Step(frames);
    public void Dispose() => Cave.Dispose();
}
