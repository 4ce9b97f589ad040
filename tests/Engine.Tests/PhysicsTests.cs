/*
 * Checks 2D physics through a running test engine: falling, kinematic motion, solid contacts,
 * triggers, disabled bodies and templates. The tests set up bodies and colliders, advance the
 * engine with Frames, then read transforms, velocities, Physics2D.BodyCount or the events kept by
 * ContactLog. ContactLog turns the engine's callbacks into strings in the order they arrive, so
 * both order and repeats can be compared. Settings and body count are static on Physics2D, so the
 * engine is created with the test class and disposed after the test.
 */
using System.Numerics;
using Orvane.Engine.Physics;

namespace Orvane.Engine.Tests;

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// The fixed step equals the 0.02 s frame time that tests pass to Frames, so 50 such frames
    /// simulate one second.
    /// </summary>
    private readonly TestEngine _engine = new(o => o.FixedDeltaTime = 0.02f);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The name matters beyond debugging: ContactLog writes the other side's name into its events,
    /// so the expected strings are built from it.
    /// </summary>
    private static SceneObject Make(string name, Vector2 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(position, 0f);
        obj.AddComponent<ContactLog>();
        return obj;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(100f)]
    public void Dynamic_body_falls_under_gravity_and_the_transform_follows(float unitsPerMeter)
    {
        // The scale has to be set before the first body exists. Gravity, height and radius grow
        // with it, so at 100 the ball starts at 1000 units under a pull of 981 and must still fall
        // the same number of metres.
        Physics2D.UnitsPerMeter = unitsPerMeter;
        Physics2D.Gravity = new Vector2(0f, -9.81f * unitsPerMeter);
        var ball = Make("ball", new Vector2(0, 10 * unitsPerMeter));
        var rb = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.1f * unitsPerMeter;
        // With a body and a collider in place the scale is locked, and setting it throws instead
        // of leaving existing shapes at the old scale.
        Assert.Throws<InvalidOperationException>(() => Physics2D.UnitsPerMeter = 2f);
        _engine.Frames(50, 0.02f);

        // One second of free fall: about 9.81 / 2 metres down (semi-implicit steps fall slightly further).
        var fallen = (10 * unitsPerMeter - ball.Transform.Position.Y) / unitsPerMeter;
        // One velocity-then-position update per step would give 9.81 × 0.02² × (50 × 51 / 2) ≈
        // 5.00, against 4.905 for the exact fall; the range admits both.
        Assert.InRange(fallen, 4.8f, 5.2f);
        Assert.InRange(rb.Velocity.Y / unitsPerMeter, -9.9f, -9.7f);
        Assert.Equal(0f, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void Gravity_scale_zero_and_kinematic_velocity_move_as_told()
    {
        var floating = Make("floating", new Vector2(0, 0));
        var rb = floating.AddComponent<Rigidbody2D>();
        // Without gravity the velocity stays constant, so one second at 1 unit per second ends at
        // x = 1 with y unchanged.
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(1f, 0f);
        floating.AddComponent<BoxCollider2D>();

        var mover = Make("mover", new Vector2(0, 5));
        var kinematic = mover.AddComponent<Rigidbody2D>();
        // A kinematic body ignores gravity and follows its velocity: 5 - 0.5 × 1 s = 4.5. It needs
        // no collider to move.
        kinematic.BodyType = RigidbodyType2D.Kinematic;
        kinematic.Velocity = new Vector2(0f, -0.5f);

        _engine.Frames(50, 0.02f);
        Assert.Equal(1f, floating.Transform.Position.X, 2);
        Assert.Equal(0f, floating.Transform.Position.Y, 2);
        Assert.Equal(4.5f, mover.Transform.Position.Y, 2);

        // Moving the transform by hand moves the body.
        mover.Transform.Position = new Vector3(3f, 3f, 5f);
        // The velocity survives the move by hand: one step takes y from 3 to 3 - 0.5 × 0.02 =
        // 2.99. Physics writes back x and y and leaves the depth of 5 alone.
        _engine.Frames(1, 0.02f);
        Assert.Equal(3f, mover.Transform.Position.X, 3);
        Assert.Equal(2.99f, mover.Transform.Position.Y, 3);
        Assert.Equal(5f, mover.Transform.Position.Z);
    }

    [Fact]
    public void Falling_box_lands_on_a_static_collider_and_both_get_contact_begin()
    {
        var ground = Make("ground", new Vector2(0, 0));
        // Without a Rigidbody2D the collider is static. Its top lies at y = 0.5, so a box with a
        // half height of 0.25 comes to rest near 0.75.
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        var box = Make("box", new Vector2(0, 2));
        box.AddComponent<Rigidbody2D>();
        box.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);

        // The box has 1.25 units to fall, about 0.5 s or 25 steps at 9.81, which leaves some 75
        // steps of resting contact for the stay count below.
        _engine.Frames(100, 0.02f);
        Assert.InRange(box.Transform.Position.Y, 0.7f, 0.8f);
        var boxLog = box.GetComponent<ContactLog>()!;
        var groundLog = ground.GetComponent<ContactLog>()!;
        Assert.Equal("begin:ground", boxLog.Events[0]);
        Assert.Equal("begin:box", groundLog.Events[0]);
        // After the single begin there may be nothing but stays; an end or a second begin would
        // mean that the resting contact flickers.
        Assert.All(boxLog.Events.Skip(1), e => Assert.Equal("stay:ground", e));
        Assert.True(boxLog.Events.Count > 50, "resting contact reports stay every step");
        // The normal is given from the receiver's point of view and points towards it: up for the
        // box, down for the ground.
        Assert.True(boxLog.LastNormal.Y > 0.9f, $"box normal {boxLog.LastNormal}");
        Assert.True(groundLog.LastNormal.Y < -0.9f, $"ground normal {groundLog.LastNormal}");
        // Just the begin callback fills this list, so this proves the timing of begin events and
        // not of stays.
        Assert.All(boxLog.EventsInFixedStep, Assert.True);
    }

    [Fact]
    public void Trigger_reports_enter_and_exit_to_both_sides_without_pushing()
    {
        var zone = Make("zone", new Vector2(0, 0));
        var zoneCollider = zone.AddComponent<BoxCollider2D>();
        zoneCollider.IsTrigger = true;

        var bullet = Make("bullet", new Vector2(-2, 0));
        var rb = bullet.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(2f, 0f);
        bullet.AddComponent<CircleCollider2D>().Radius = 0.1f;

        // The bullet travels 4 units, from x = -2 to x = 2. With a zone one unit wide and a radius
        // of 0.1 it overlaps from -0.6 to 0.6, which at 0.04 units per step is about 30 steps,
        // hence the range 25 to 35 for stays.
        _engine.Frames(100, 0.02f);
        var zoneEvents = zone.GetComponent<ContactLog>()!.Events;
        Assert.Equal(new[] { "trigger-begin:bullet", "trigger-end:bullet" }, zoneEvents.Where(e => !e.StartsWith("trigger-stay")));
        Assert.InRange(zoneEvents.Count(e => e == "trigger-stay:bullet"), 25, 35);
        // The end must be the last entry, so no stay may follow it.
        Assert.Equal(zoneEvents.Count, zoneEvents.IndexOf("trigger-end:bullet") + 1);
        Assert.Equal(new[] { "trigger-begin:zone", "trigger-end:zone" }, bullet.GetComponent<ContactLog>()!.Events.Where(e => !e.StartsWith("trigger-stay")));
        // An unchanged speed shows that the trigger did not act as a solid obstacle.
        Assert.Equal(2f, rb.Velocity.X, 3);
    }

    [Fact]
    public void Destroying_an_overlapping_object_ends_the_trigger_for_the_other()
    {
        var zone = Make("zone", new Vector2(0, 0));
        var c = zone.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        var enemy = Make("enemy", new Vector2(0, 0));
        enemy.AddComponent<Rigidbody2D>().GravityScale = 0f;
        enemy.AddComponent<BoxCollider2D>();

        // The step that begins an overlap reports begin without a stay, so the log holds exactly
        // one entry.
        _engine.Frames(1);
        Assert.Equal(new[] { "trigger-begin:enemy" }, zone.GetComponent<ContactLog>()!.Events);
        SceneObject.Destroy(enemy);
        // The body goes away inside Destroy, before another frame runs. The one left belongs to
        // the zone, whose collider counts as a body even without a Rigidbody2D.
        Assert.Equal(1, Physics2D.BodyCount);
        // The end event arrives with the following frames and must still carry the name of the
        // destroyed object.
        _engine.Frames(2);
        Assert.Equal(new[] { "trigger-begin:enemy", "trigger-end:enemy" }, zone.GetComponent<ContactLog>()!.Events);
        Assert.Equal(1, Physics2D.BodyCount);
    }

    [Fact]
    public void Many_triggers_ending_in_one_step_each_end_once_and_the_rest_stay()
    {
        var zone = Make("zone", new Vector2(0, 0));
        var zoneCollider = zone.AddComponent<BoxCollider2D>();
        zoneCollider.IsTrigger = true;
        var bodies = new List<SceneObject>();
        for (var i = 0; i < 60; i++)
        {
            // Lays out 10 columns and 6 rows, 0.05 apart, from (-0.25, -0.15) to (0.2, 0.1); i =
            // 37 gives (0.1, 0). With a radius of 0.01 the circles don't touch one another and all
            // lie inside the zone.
            var b = Make("b" + i, new Vector2((i % 10 * 0.05f) - 0.25f, (i / 10 * 0.05f) - 0.15f));
            b.AddComponent<Rigidbody2D>().GravityScale = 0f;
            b.AddComponent<CircleCollider2D>().Radius = 0.01f;
            bodies.Add(b);
        }
        _engine.Frames(2);
        var log = zone.GetComponent<ContactLog>()!.Events;
        Assert.Equal(60, log.Count(e => e.StartsWith("trigger-begin:")));

        // Every other body leaves at once.
        for (var i = 0; i < 60; i += 2)
        {
            bodies[i].Transform.Position = new Vector3(50, 50, 0);
        }
        // This is the component's own list, so clearing it leaves just the events that follow the
        // move.
        log.Clear();
        _engine.Frames(2);
        var ended = log.Where(e => e.StartsWith("trigger-end:")).Select(e => e["trigger-end:".Length..]).ToList();
        // Both sides are sorted because the order of ends within a step is not part of the check.
        // Duplicates are kept, so a body that ended twice would fail as surely as a missing one.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "b" + (i * 2)).Order(), ended.Order());
        log.Clear();
        _engine.Frames(1);
        // The whole log is compared: one stay for each odd body, and no late event from those that
        // left.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "trigger-stay:b" + ((i * 2) + 1)).Order(), log.Order());
    }

    [Fact]
    public void Disabling_the_body_turns_its_colliders_static()
    {
        var obj = Make("obj", new Vector2(0, 1));
        var rb = obj.AddComponent<Rigidbody2D>();
        var collider = obj.AddComponent<BoxCollider2D>();
        Assert.Same(rb, collider.AttachedRigidbody);
        // The collider lets go of the body at once, without a frame in between, and then behaves
        // as static: ten frames leave y at exactly 1.
        rb.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        _engine.Frames(10);
        Assert.Equal(1f, obj.Transform.Position.Y);
        Assert.Equal(1, Physics2D.BodyCount);
        // Deactivating the object, unlike disabling the body, also removes the collider's own body
        // from the world.
        obj.SetActive(false);
        Assert.Equal(0, Physics2D.BodyCount);
    }

    [Fact]
    public void Templates_carry_physics_settings_into_their_instances()
    {
        // Vectors are written as arrays and enum values by name. A template is not simulated, so
        // no bodies exist until it is instantiated.
        var template = SceneObjectJson.CreateTemplate("""
            { "name": "monster", "position": [0, 3, 0],
              "components": [
                { "type": "Orvane.Engine.Physics.Rigidbody2D", "fields": { "BodyType": "Kinematic", "GravityScale": 0, "Velocity": [0, -1] } },
                { "type": "Orvane.Engine.Physics.BoxCollider2D", "fields": { "Size": [0.5, 2], "IsTrigger": true, "Offset": [0, 0.5] } } ] }
            """);
        Assert.Equal(0, Physics2D.BodyCount);

        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        var collider = second.GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(0.5f, 2f), collider.Size);
        Assert.True(collider.IsTrigger);
        Assert.Equal(new Vector2(0f, 0.5f), collider.Offset);
        Assert.Equal(RigidbodyType2D.Kinematic, second.GetComponent<Rigidbody2D>()!.BodyType);
        // The collider must find the body of its own instance, not that of the template or of the
        // first copy.
        Assert.Same(second.GetComponent<Rigidbody2D>(), collider.AttachedRigidbody);
        Assert.Equal(2, Physics2D.BodyCount);

        _engine.Frames(50, 0.02f);
        // Both instances sink 1 unit in one second, from 3 to 2, while the template keeps its
        // position.
        Assert.Equal(2f, first.Transform.Position.Y, 3);
        Assert.Equal(2f, second.Transform.Position.Y, 3);
        Assert.Equal(3f, template.Transform.Position.Y);
    }

    public sealed class ContactLog : Behaviour
    {
        public List<string> Events { get; } = new();

        public List<bool> EventsInFixedStep { get; } = new();

        /// <summary>
        /// Set by begin alone: it stays zero until the first contact, and later stays or ends don't
        /// refresh it.
        /// </summary>
        public Vector2 LastNormal { get; private set; }

        protected override void OnContactBegin(Contact2D contact)
        {
            Events.Add("begin:" + contact.OtherCollider.Name);
            EventsInFixedStep.Add(Time.InFixedStep);
            LastNormal = contact.Normal;
        }

        /// <summary>
        /// Takes the name from the object where begin and end take it from the collider; the tests
        /// expect the same name either way.
        /// </summary>
        protected override void OnContactStay(Contact2D contact) => Events.Add("stay:" + contact.OtherObject.Name);

        protected override void OnContactEnd(Contact2D contact) => Events.Add("end:" + contact.OtherCollider.Name);

        protected override void OnTriggerStay(Collider2D other) => Events.Add("trigger-stay:" + other.Name);

        protected override void OnTriggerBegin(Collider2D other) => Events.Add("trigger-begin:" + other.Name);

        protected override void OnTriggerEnd(Collider2D other) => Events.Add("trigger-end:" + other.Name);
    }
}
