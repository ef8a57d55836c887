using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Level;

/// <summary>
/// The delayed catch of a coin thrown out of a breakable: from each activation it wears
/// "Untagged", so the hero's pickup rules pass it over; a quarter of a second after the hero's
/// pickup reach first touches it, it takes its own tag back and is pulled toward the hero a
/// little on every step of contact, until the pickup takes it. Its own tag comes back whenever
/// it is deactivated.
/// </summary>
public sealed class waitAndCatch : Component
{
    public const string Untagged = "Untagged";
    public const string PickTag = "coinPick";

    public float catchDelay = 0.25f;
    public float pullStep = 0.2f;

    public bool entrou;
    public string myTag = Untagged;

    protected override void OnEnable()
    {
        entrou = false;
        myTag = gameObject.tag;
        gameObject.tag = Untagged;
    }

    protected override void OnDisable() => gameObject.tag = myTag;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);
    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    void Touch(Collider2D other)
    {
        if (other.CompareTag(PickTag) && gameObject.activeInHierarchy)
            StartCoroutine(Catch(other.transform));
    }

    IEnumerator<Wait> Catch(Transform to)
    {
        if (!entrou)
            yield return Wait.Seconds(catchDelay);
        entrou = true;
        gameObject.tag = myTag;
        var p = transform.position;
        var next = NewPlayerMovement.MoveTowards(new Vector2(p.X, p.Y), new Vector2(to.position.X, to.position.Y), pullStep);
        transform.position = new Vector3(next, 0);
    }
}
