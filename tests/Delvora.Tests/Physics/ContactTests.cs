/*
 * Pins down which contact callbacks reach which object, on which step, how often and in what
 * order. A ContactLog component notes a callback as text such as TriggerEnter:mover with its step
 * number, and the tests count these entries or look up their first and last step. TriggerRig
 * supplies a mover and a zone for cases where position or removal decides the contact, while the
 * others build scenes with terrain, child colliders or layers. Logs are attached before the steps
 * in which the contact begins, as a later one would miss the enter entry. Two small components act
 * inside the callbacks, one by deactivating the other object and one by keeping collision details.
 */
using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Physics;

public class ContactTests
{
    /// <summary>A kinematic box the test moves by its transform, and a trigger at the origin, each with a contact log.</summary>
    sealed class TriggerRig : IDisposable
    {
        public readonly PhysicsScene S = new();
        public readonly GameObject Mover;
        public readonly GameObject Zone;
        public readonly ContactLog MoverLog;
        public readonly ContactLog ZoneLog;

        public TriggerRig()
        {
            var (m, body, _) = S.Box("mover", new Vector2(-3, 0), new Vector2(0.2f, 0.2f));
            // Kinematic, so gravity does not pull it away and it stays where MoveTo puts it. At x
            // -3 it starts well clear of the zone, which spans -0.5 to 0.5.
            body.bodyType = RigidbodyType2D.Kinematic;
            Mover = m;
            MoverLog = m.AddComponent<ContactLog>();
            var (z, _) = S.Trigger("zone", Vector2.Zero, Vector2.One);
            Zone = z;
            ZoneLog = z.AddComponent<ContactLog>();
        }

        /// <summary>
        /// Places the mover at once, without passing through the points between; the contact change
        /// shows up in the next step.
        /// </summary>
        public void MoveTo(float x) => Mover.transform.position = new Vector3(x, 0, 0);

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void Trigger_begin_persist_end_arrive_on_the_right_steps_to_both_objects()
    {
        using var rig = new TriggerRig();
        rig.S.Steps(3);
        Assert.Empty(rig.ZoneLog.Entries);

        rig.MoveTo(0);     // inside from step 4
        rig.S.Steps(5);    // steps 4..8
        rig.MoveTo(3);     // outside from step 9
        rig.S.Steps(3);    // steps 9..11

        // Both sides must tell the same story, each naming the other object, so one set of checks
        // serves for the two logs.
        foreach (var (log, other) in new[] { (rig.ZoneLog, "mover"), (rig.MoverLog, "zone") })
        {
            Assert.Equal(1, log.Count("TriggerEnter:" + other));
            Assert.Equal(4, log.FirstStep("TriggerEnter:" + other));
            // The step that enters reports no stay, and the step that exits reports none either:
            // inside on steps 4 to 8 gives an enter on 4 and stays on 5 to 8.
            Assert.Equal(4, log.Count("TriggerStay:" + other));
            Assert.Equal(5, log.FirstStep("TriggerStay:" + other));
            Assert.Equal(8, log.LastStep("TriggerStay:" + other));
            Assert.Equal(1, log.Count("TriggerExit:" + other));
            Assert.Equal(9, log.FirstStep("TriggerExit:" + other));
            // One enter, four stays and one exit make six, which rules out entries of another
            // kind.
            Assert.Equal(6, log.Entries.Count);
        }
    }

    /// <summary>
    /// The first and third take effect at once; the two that destroy are carried out at the end of
    /// the frame, which shifts the expected stay count by one.
    /// </summary>
    public enum Removal { DeactivateObject, DestroyObject, DisableCollider, DestroyCollider }

    [Theory]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DestroyCollider)]
    public void Taking_the_other_side_away_ends_the_contact_once(Removal how)
    {
        using var rig = new TriggerRig();
        rig.MoveTo(0);
        // Enter on the first step and stays on the second and third: two stays are already logged
        // before the removal.
        rig.S.Steps(3);
        Assert.Equal(1, rig.ZoneLog.Count("TriggerEnter:mover"));

        var collider = rig.Mover.GetComponent<BoxCollider2D>()!;
        switch (how)
        {
            case Removal.DeactivateObject: rig.Mover.SetActive(false); break;
            case Removal.DestroyObject: Component.Destroy(rig.Mover); break;
            case Removal.DisableCollider: collider.enabled = false; break;
            case Removal.DestroyCollider: Component.Destroy(collider); break;
        }
        rig.S.Steps(3);

        Assert.Equal(1, rig.ZoneLog.Count("TriggerExit:mover"));
        // destroying waits for the end of the frame, so that frame's step still persists
        bool deferred = how is Removal.DestroyObject or Removal.DestroyCollider;
        Assert.Equal(deferred ? 3 : 2, rig.ZoneLog.Count("TriggerStay:mover"));
        // FindIndex returns the first exit, so finding it in the last place shows that no stay or
        // enter follows it.
        Assert.Equal(rig.ZoneLog.Entries.Count - 1, rig.ZoneLog.Entries.FindIndex(e => e.what == "TriggerExit:mover"));
        // an object that is still active hears its own collider's end too; an inactive one hears nothing
        bool moverActive = how is Removal.DisableCollider or Removal.DestroyCollider;
        Assert.Equal(moverActive ? 1 : 0, rig.MoverLog.Count("TriggerExit:zone"));
    }

    [Fact]
    public void Deactivating_ends_the_contact_at_once_and_reactivating_begins_a_new_one()
    {
        using var rig = new TriggerRig();
        rig.MoveTo(0);
        rig.S.Steps(2);
        rig.Mover.SetActive(false);
        Assert.Equal(1, rig.ZoneLog.Count("TriggerExit:mover")); // before any further step
        rig.S.Steps(2);
        rig.Mover.SetActive(true);
        rig.S.Steps(2);
        // The mover never left the zone, so coming back counts as a fresh enter, and the second
        // contact is still open with no exit of its own.
        Assert.Equal(2, rig.ZoneLog.Count("TriggerEnter:mover"));
        Assert.Equal(1, rig.ZoneLog.Count("TriggerExit:mover"));
    }

    [Fact]
    public void A_handler_that_deactivates_the_other_object_gets_its_end_in_the_same_step()
    {
        using var rig = new TriggerRig();
        rig.Zone.AddComponent<TakeOnTouch>();
        rig.MoveTo(0);
        rig.S.Steps(3);

        Assert.False(rig.Mover.activeSelf);
        // The whole list is compared, so a stay or a second exit during the remaining steps would
        // fail the test.
        Assert.Equal(new[] { "TriggerEnter:mover", "TriggerExit:mover" }, rig.ZoneLog.Entries.Select(e => e.what));
        Assert.Equal(rig.ZoneLog.Entries[0].step, rig.ZoneLog.Entries[1].step);
    }

    sealed class TakeOnTouch : Component
    {
        /// <summary>
        /// Deactivates the entering object from inside the callback, while the step's contacts are
        /// still being reported.
        /// </summary>
        protected override void OnTriggerEnter2D(Collider2D other) => other.gameObject.SetActive(false);
    }

    [Fact]
    public void Collisions_begin_persist_and_end_with_the_other_side_and_a_normal_towards_the_receiver()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain("ground");
        PhysicsScene.FillRow(map, 0, -3, 3);
        var (box, body, _) = s.Box("box", new Vector2(0, 1.2f), new Vector2(0.4f, 0.4f));
        var boxLog = box.AddComponent<ContactLog>();
        var groundLog = map.gameObject.AddComponent<ContactLog>();
        var seen = box.AddComponent<CollisionProbe>();

        s.Steps(60);
        Assert.Equal(1, boxLog.Count("CollisionEnter:ground"));
        Assert.Equal(1, groundLog.Count("CollisionEnter:box"));
        long enter = boxLog.FirstStep("CollisionEnter:ground");
        // Every step after the enter reports one stay: a landing on step 20, for example, leaves
        // 40 of the 60 steps.
        Assert.Equal(60 - enter, boxLog.Count("CollisionStay:ground"));
        Assert.Equal("TileMap", seen.otherTag);
        Assert.Equal(0f, seen.normal.X, 3);
        // The normal points from the ground up to the box, which is the receiver here.
        Assert.Equal(1f, seen.normal.Y, 3);
        Assert.True(seen.points > 0);
        // Positive although the box falls: the relative velocity is the other side's minus the
        // receiver's, so a resting ground minus a downward speed points up.
        Assert.True(seen.impactSpeed > 1f, $"relative velocity at impact was {seen.impactSpeed}");

        // Gravity takes about 0.2 off the speed in a step, so after five steps the box is still
        // rising at about 7 and well clear of the ground.
        body.velocity = new Vector2(0, 8); // jump off
        s.Steps(5);
        Assert.Equal(1, boxLog.Count("CollisionExit:ground"));
        Assert.Equal(1, groundLog.Count("CollisionExit:box"));
    }

    /// <summary>
    /// Copies the details of a collision into plain fields during the callback, so the test can
    /// read them after the steps. A second enter would overwrite the first.
    /// </summary>
    sealed class CollisionProbe : Component
    {
        public string? otherTag;
        public Vector2 normal;
        public int points;
        public float impactSpeed;

        protected override void OnCollisionEnter2D(Collision2D c)
        {
            otherTag = c.gameObject.tag;
            normal = c.normal;
            points = c.contactCount;
            impactSpeed = c.relativeVelocity.Y;
        }
    }

    [Fact]
    public void Turning_a_collider_into_a_trigger_ends_the_collision_and_begins_a_trigger_contact()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain("ground");
        PhysicsScene.FillRow(map, 0, -3, 3);
        var (box, _, collider) = s.Box("box", new Vector2(0, 1.0f), new Vector2(0.4f, 0.4f));
        var log = box.AddComponent<ContactLog>();
        s.Steps(40);
        // Drops the landing and its stays, so that index 0 below is the first entry after the
        // change to a trigger.
        log.Entries.Clear();

        collider.isTrigger = true;
        s.Steps(2);

        // The old collision has to be closed before the trigger contact opens, and both fall in
        // the same step. A handler pairing enters with exits relies on that order.
        Assert.Equal("CollisionExit:ground", log.Entries[0].what);
        Assert.Equal("TriggerEnter:ground", log.Entries[1].what);
        Assert.Equal(log.Entries[0].step, log.Entries[1].step);
        Assert.DoesNotContain(log.Entries, e => e.what == "CollisionStay:ground");
    }

    [Fact]
    public void A_child_collider_moves_with_the_parent_body_and_both_objects_hear_its_contacts()
    {
        using var s = new PhysicsScene();
        var (parent, body, _) = s.Box("hero", new Vector2(-3, 0), new Vector2(0.2f, 0.2f));
        body.bodyType = RigidbodyType2D.Kinematic;
        var feet = s.Engine.CreateObject("feet", parent.transform);
        feet.transform.localPosition = new Vector3(0, -0.5f, 0);
        // The child has no Rigidbody2D of its own, so its collider belongs to the parent's body,
        // as the attachedRigidbody check confirms.
        var feetBox = feet.AddComponent<BoxCollider2D>();
        feetBox.size = new Vector2(0.2f, 0.1f);
        feetBox.isTrigger = true;
        var feetLog = feet.AddComponent<ContactLog>();
        var heroLog = parent.AddComponent<ContactLog>();
        // The zone spans y -0.65 to -0.35 and the hero's own box only -0.1 to 0.1, so what the
        // hero hears can come from the feet alone.
        var (zone, _) = s.Trigger("zone", new Vector2(0, -0.5f), new Vector2(0.3f, 0.3f));

        body.velocity = new Vector2(3, 0);
        // Sixty steps at speed 3 cover 3.6, from x -3 to 0.6, which takes the feet right through
        // the zone and out again.
        s.Steps(60);

        Assert.Same(body, feetBox.attachedRigidbody);
        Assert.Equal(1, feetLog.Count("TriggerEnter:zone"));
        Assert.Equal(1, heroLog.Count("TriggerEnter:zone"));
        Assert.Equal(1, heroLog.Count("TriggerExit:zone"));
        Assert.Equal(parent.transform.position.X, feet.transform.position.X, 4);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void A_body_passes_through_a_trigger_and_a_trigger_it_carries_meets_other_triggers(RigidbodyType2D type)
    {
        using var s = new PhysicsScene();
        s.Physics.gravity = Vector2.Zero;
        var (hero, body, box) = s.Box("hero", new Vector2(-2, 0), new Vector2(0.3f, 0.3f));
        body.bodyType = type;
        box.isTrigger = true; // a pickup reach: the hero's only collider here is a trigger
        var (coin, _) = s.Trigger("coin", Vector2.Zero, new Vector2(0.2f, 0.2f));
        var (slab, slabBody, _) = s.Box("slab", new Vector2(1, 0), new Vector2(0.2f, 2f));
        slabBody.bodyType = RigidbodyType2D.Static;
        var coinLog = coin.AddComponent<ContactLog>();
        var slabLog = slab.AddComponent<ContactLog>();

        // One second at speed 4 leads from x -2 to 2, past the coin at 0 and the static slab at 1.
        // A solid box would be stopped by the slab.
        body.velocity = new Vector2(4, 0);
        s.Steps(50);

        Assert.True(hero.transform.position.X > 1.5f, "a trigger is not stopped by what it touches");
        Assert.Equal(1, coinLog.Count("TriggerEnter:hero"));
        Assert.Equal(1, coinLog.Count("TriggerExit:hero"));
        Assert.Equal(1, slabLog.Count("TriggerEnter:hero"));
        Assert.Equal(4f, body.velocity.X, 3);
    }

    [Fact]
    public void A_solid_body_falls_through_a_trigger_without_being_slowed()
    {
        using var s = new PhysicsScene();
        var (zone, _) = s.Trigger("zone", new Vector2(0, -2), new Vector2(4, 1));
        var log = zone.AddComponent<ContactLog>();
        var (_, body, _) = s.Box("stone", Vector2.Zero, new Vector2(0.4f, 0.4f));
        s.Steps(60);
        // After 1.2 s of free fall the speed is 11.772; an unslowed body has exactly this, and by
        // then it has dropped about 7, far below the zone.
        Assert.Equal(-9.81f * 60 * 0.02f, body.velocity.Y, 0.01f);
        Assert.Equal(1, log.Count("TriggerEnter:stone"));
        Assert.Equal(1, log.Count("TriggerExit:stone"));
    }

    [Fact]
    public void Layers_the_matrix_separates_never_meet()
    {
        using var s = new PhysicsScene();
        // Separates the box's layer 10 from layer 11 of both floor and sensor, so collisions and
        // trigger contacts are covered in one fall.
        s.Physics.IgnoreLayerCollision(10, 11);
        var (floor, floorBody, _) = s.Box("floor", Vector2.Zero, new Vector2(4, 0.5f), layer: 11);
        floorBody.bodyType = RigidbodyType2D.Static;
        var (sensor, _) = s.Trigger("sensor", new Vector2(0, 1.5f), new Vector2(1, 1), layer: 11);
        var (box, _, _) = s.Box("box", new Vector2(0, 3), new Vector2(0.4f, 0.4f), layer: 10);
        var boxLog = box.AddComponent<ContactLog>();
        var floorLog = floor.AddComponent<ContactLog>();
        var sensorLog = sensor.AddComponent<ContactLog>();

        s.Steps(80);

        Assert.True(box.transform.position.Y < -2, "the box should have fallen through the floor");
        Assert.Empty(boxLog.Entries);
        Assert.Empty(floorLog.Entries);
        Assert.Empty(sensorLog.Entries);
        // Asked with the layers swapped: a pair is stored without regard to order.
        Assert.True(s.Physics.GetIgnoreLayerCollision(11, 10));
    }

    [Fact]
    public void Changing_an_object_layer_at_run_time_applies_the_matrix_to_it()
    {
        using var s = new PhysicsScene();
        s.Physics.IgnoreLayerCollision(11, 0);
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -3, 3);
        var (box, _, _) = s.Box("enemy", new Vector2(0, 1.2f), new Vector2(0.4f, 0.4f), layer: 10);
        var log = box.AddComponent<ContactLog>();
        s.Steps(60);
        // On layer 10 the box still meets the terrain; this first half proves that the later fall
        // comes from the layer change.
        Assert.True(box.transform.position.Y > PhysicsScene.Cell);

        box.layer = 11; // a dead enemy no longer meets the terrain
        s.Steps(60);
        Assert.True(box.transform.position.Y < 0);
        // The contact that was open when the layer changed is closed with an exit, not dropped
        // silently.
        Assert.Equal(1, log.Count("CollisionExit:Terrain"));
    }
}
