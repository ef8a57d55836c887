using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// The delayed catch of a pickup: from each activation it wears "Untagged", so the hero's pickup
/// rules pass it over. Once the hero's pickup reach has touched it for <see cref="catchDelay"/>
/// seconds it takes its own tag back and is pulled toward the reach by <see cref="pullStep"/> on
/// every step of contact, until the pickup takes it. Its own tag comes back whenever it is
/// deactivated, so a pooled copy is never left untagged.
/// </summary>
public sealed class waitAndCatch : Component
{

    public float catchDelay = 0.25f;
    public float pullStep = 0.2f;

    public bool entrou;
    public string myTag = Tags.Untagged;

    protected override void OnEnable()
    {
        entrou = false;
        myTag = gameObject.tag;
        gameObject.tag = Tags.Untagged;
    }

    protected override void OnDisable() => gameObject.tag = myTag;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    void Touch(Collider2D other)
    {
        if (other.CompareTag(Tags.CoinPick) && gameObject.activeInHierarchy)
            StartCoroutine(Catch(other.transform));
    }

    IEnumerator<Wait> Catch(Transform reach)
    {
        if (!entrou)
            yield return Wait.Seconds(catchDelay);
        entrou = true;
        gameObject.tag = myTag;
        var p = transform.position;
        var to = reach.position;
        transform.position = new Vector3(NewPlayerMovement.MoveTowards(new Vector2(p.X, p.Y), new Vector2(to.X, to.Y), pullStep), 0);
    }
}
