namespace Delvora.Platform.Physics;

/// <summary>One touching pair of colliders, from its first step to its end; pooled and reused.</summary>
internal sealed class ContactRecord
{
    public Collider2D a = null!;
    public Collider2D b = null!;
    /// <summary>The objects of the bodies the colliders belonged to when the contact was seen (they also get the callbacks).</summary>
    public GameObject? bodyObjectA, bodyObjectB;
    public long key;
    public bool trigger;
    public int lastSeenStep;
    public bool enterDelivered;
    public bool ended;
    public bool dead;
    public int filledStep;
    public readonly Collision2D forA;
    public readonly Collision2D forB;

    public ContactRecord()
    {
        forA = new Collision2D(null!, null!);
        forB = new Collision2D(null!, null!);
    }

    public void Reset(Collider2D first, Collider2D second, long pairKey)
    {
        a = first;
        b = second;
        key = pairKey;
        trigger = first.isTrigger || second.isTrigger;
        enterDelivered = ended = dead = false;
        lastSeenStep = filledStep = -1;
        bodyObjectA = bodyObjectB = null;
        forA.collider = second;
        forA.otherCollider = first;
        forB.collider = first;
        forB.otherCollider = second;
        forA.contacts.Clear();
        forB.contacts.Clear();
    }

    public void Release()
    {
        a = b = null!;
        bodyObjectA = bodyObjectB = null;
        forA.collider = forA.otherCollider = null!;
        forB.collider = forB.otherCollider = null!;
    }

    public bool Involves(Collider2D c) => a == c || b == c;
}
