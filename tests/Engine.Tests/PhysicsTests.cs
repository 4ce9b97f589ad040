using System.Numerics;
using Orvane.Engine.Physics;

namespace Orvane.Engine.Tests;

public sealed class PhysicsTests : IDisposable
{
    private readonly TestEngine _engine = new(o => o.FixedDeltaTime = 0.02f);

    public void Dispose() => _engine.Dispose();

    private static SceneObject Make(string name, Vector2 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(position, 0f);
        obj.AddComponent<ContactLog>();
        return obj;
    }

    [Fact]
    public void Dynamic_body_falls_under_gravity_and_the_transform_follows()
    {
        var ball = Make("ball", new Vector2(0, 1000));
        var rb = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 10f;
        _engine.Frames(50, 0.02f);

        // One second of free fall: about 981 / 2 units down (semi-implicit steps fall slightly further).
        var fallen = 1000f - ball.Transform.Position.Y;
        Assert.InRange(fallen, 480f, 520f);
        Assert.InRange(rb.Velocity.Y, -990f, -970f);
        Assert.Equal(0f, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void Gravity_scale_zero_and_kinematic_velocity_move_as_told()
    {
        var floating = Make("floating", new Vector2(0, 0));
        var rb = floating.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(100f, 0f);
        floating.AddComponent<BoxCollider2D>();

        var mover = Make("mover", new Vector2(0, 500));
        var kinematic = mover.AddComponent<Rigidbody2D>();
        kinematic.BodyType = RigidbodyType2D.Kinematic;
        kinematic.Velocity = new Vector2(0f, -50f);

        _engine.Frames(50, 0.02f);
        Assert.Equal(100f, floating.Transform.Position.X, 0);
        Assert.Equal(0f, floating.Transform.Position.Y, 1);
        Assert.Equal(450f, mover.Transform.Position.Y, 0);

        // Moving the transform by hand moves the body.
        mover.Transform.Position = new Vector3(300f, 300f, 5f);
        _engine.Frames(1, 0.02f);
        Assert.Equal(300f, mover.Transform.Position.X, 1);
        Assert.Equal(299f, mover.Transform.Position.Y, 1);
        Assert.Equal(5f, mover.Transform.Position.Z);
    }

    [Fact]
    public void Falling_box_lands_on_a_static_collider_and_both_get_contact_begin()
    {
        var ground = Make("ground", new Vector2(0, 0));
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(1000f, 100f);
        var box = Make("box", new Vector2(0, 200));
        box.AddComponent<Rigidbody2D>();
        box.AddComponent<BoxCollider2D>().Size = new Vector2(50f, 50f);

        _engine.Frames(100, 0.02f);
        Assert.InRange(box.Transform.Position.Y, 70f, 80f);
        var boxLog = box.GetComponent<ContactLog>()!;
        var groundLog = ground.GetComponent<ContactLog>()!;
        Assert.Equal("begin:ground", boxLog.Events[0]);
        Assert.Equal("begin:box", groundLog.Events[0]);
        Assert.True(boxLog.LastNormal.Y > 0.9f, $"box normal {boxLog.LastNormal}");
        Assert.True(groundLog.LastNormal.Y < -0.9f, $"ground normal {groundLog.LastNormal}");
        Assert.All(boxLog.EventsInFixedStep, Assert.True);
    }

    [Fact]
    public void Trigger_reports_enter_and_exit_to_both_sides_without_pushing()
    {
        var zone = Make("zone", new Vector2(0, 0));
        var zoneCollider = zone.AddComponent<BoxCollider2D>();
        zoneCollider.Size = new Vector2(100f, 100f);
        zoneCollider.IsTrigger = true;

        var bullet = Make("bullet", new Vector2(-200, 0));
        var rb = bullet.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(200f, 0f);
        bullet.AddComponent<CircleCollider2D>().Radius = 10f;

        _engine.Frames(100, 0.02f);
        Assert.Equal(new[] { "trigger-begin:bullet", "trigger-end:bullet" }, zone.GetComponent<ContactLog>()!.Events);
        Assert.Equal(new[] { "trigger-begin:zone", "trigger-end:zone" }, bullet.GetComponent<ContactLog>()!.Events);
        Assert.Equal(200f, rb.Velocity.X, 1);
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

        _engine.Frames(2);
        Assert.Equal(new[] { "trigger-begin:enemy" }, zone.GetComponent<ContactLog>()!.Events);
        SceneObject.Destroy(enemy);
        _engine.Frames(2);
        Assert.Equal(new[] { "trigger-begin:enemy", "trigger-end:enemy" }, zone.GetComponent<ContactLog>()!.Events);
        Assert.Equal(1, Physics2D.BodyCount);
    }

    [Fact]
    public void Disabling_the_body_turns_its_colliders_static()
    {
        var obj = Make("obj", new Vector2(0, 100));
        var rb = obj.AddComponent<Rigidbody2D>();
        var collider = obj.AddComponent<BoxCollider2D>();
        Assert.Same(rb, collider.AttachedRigidbody);
        rb.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        _engine.Frames(10);
        Assert.Equal(100f, obj.Transform.Position.Y);
        Assert.Equal(1, Physics2D.BodyCount);
        obj.SetActive(false);
        Assert.Equal(0, Physics2D.BodyCount);
    }

    public sealed class ContactLog : Behaviour
    {
        public List<string> Events { get; } = new();

        public List<bool> EventsInFixedStep { get; } = new();

        public Vector2 LastNormal { get; private set; }

        protected override void OnContactBegin(Contact2D contact)
        {
            Events.Add("begin:" + contact.OtherCollider.Name);
            EventsInFixedStep.Add(Time.InFixedStep);
            LastNormal = contact.Normal;
        }

        protected override void OnContactEnd(Contact2D contact) => Events.Add("end:" + contact.OtherCollider.Name);

        protected override void OnTriggerBegin(Collider2D other) => Events.Add("trigger-begin:" + other.Name);

        protected override void OnTriggerEnd(Collider2D other) => Events.Add("trigger-end:" + other.Name);
    }
}
