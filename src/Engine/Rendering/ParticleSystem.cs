using System.Numerics;
using Orvane.Engine.Backends;

namespace Orvane.Engine.Rendering;

/// <summary>
/// Emits square particles from its object's position: each lives <see cref="StartLifetime"/>
/// seconds, flies at <see cref="StartSpeed"/> in a random direction within <see cref="SpreadAngle"/>
/// around <see cref="Direction"/>, falls with <see cref="Gravity"/> and fades from
/// <see cref="StartColor"/> to <see cref="EndColor"/>. Sizes and speeds are in world units.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static Texture2D? s_white;
    private readonly List<Particle> _particles = [];
    private readonly Random _random = new();
    private float _emitCarry;
    private bool _playing;

    [TemplateField] private float _startLifetime = 1f;
    [TemplateField] private float _startSpeed = 1f;
    [TemplateField] private float _startSize = 0.1f;
    [TemplateField] private float _emissionRate = 10f;
    [TemplateField] private int _maxParticles = 200;
    [TemplateField] private bool _playOnEnable = true;
    [TemplateField] private bool _loop = true;
    [TemplateField] private float _duration = 1f;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get => _startLifetime; set => _startLifetime = MathF.Max(0.001f, value); }

    public float StartSpeed { get => _startSpeed; set => _startSpeed = value; }

    /// <summary>Edge length of a particle's square.</summary>
    public float StartSize { get => _startSize; set => _startSize = MathF.Max(0f, value); }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get => _emissionRate; set => _emissionRate = MathF.Max(0f, value); }

    /// <summary>No more particles live at once; emission waits for room.</summary>
    public int MaxParticles { get => _maxParticles; set => _maxParticles = Math.Max(0, value); }

    /// <summary>Starts emitting when enabled.</summary>
    public bool PlayOnEnable { get => _playOnEnable; set => _playOnEnable = value; }

    /// <summary>Emits for ever; otherwise stops emitting after <see cref="Duration"/> seconds.</summary>
    public bool Loop { get => _loop; set => _loop = value; }

    public float Duration { get => _duration; set => _duration = MathF.Max(0f, value); }

    public Vector2 Direction { get; set; } = Vector2.UnitY;

    /// <summary>Full opening of the emission cone in degrees (360 sprays all round).</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Acceleration of every particle, world units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>The picture each particle shows; plain squares when null.</summary>
    public Texture2D? Texture { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float Time { get; private set; }

    public int ParticleCount => _particles.Count;

    /// <summary>Starts emitting from time 0 (particles alive stay).</summary>
    public void Play()
    {
        _playing = true;
        Time = 0f;
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the living particles go too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            _particles.Clear();
        }
    }

    /// <summary>Emits <paramref name="count"/> particles at once (within <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        var origin = SceneObject.Transform.Position;
        for (var i = 0; i < count && _particles.Count < _maxParticles; i++)
        {
            var baseAngle = MathF.Atan2(Direction.Y, Direction.X);
            var spread = SpreadAngle * EngineMath.Deg2Rad;
            var angle = baseAngle + (((float)_random.NextDouble() - 0.5f) * spread);
            var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _startSpeed;
            _particles.Add(new Particle(new Vector2(origin.X, origin.Y), velocity, 0f));
        }
    }

    /// <summary>Advances emission and particles by <paramref name="seconds"/>; the engine calls it every frame.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            var age = p.Age + seconds;
            if (age >= _startLifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            var velocity = p.Velocity + (Gravity * seconds);
            _particles[i] = new Particle(p.Position + (velocity * seconds), velocity, age);
        }

        if (!_playing)
        {
            return;
        }

        Time += seconds;
        if (!_loop && Time >= _duration)
        {
            _playing = false;
            return;
        }

        _emitCarry += _emissionRate * seconds;
        var whole = (int)_emitCarry;
        _emitCarry -= whole;
        Emit(whole);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_playOnEnable)
        {
            Play();
        }
    }

    protected override void OnFrame() => Simulate(Engine.Time.DeltaTime);

    internal override Texture? TextureToDraw => Texture ?? (s_white ??= White());

    internal override void Collect(Camera camera, DrawBatch batch)
    {
        var half = _startSize * 0.5f;
        var z = SceneObject.Transform.Position.Z;
        var light = LightMapTint;
        foreach (var p in _particles)
        {
            var t = p.Age / _startLifetime;
            var tint = Color.Lerp(StartColor, EndColor, t) * light;
            if (Material is { } material)
            {
                tint *= material.Color;
            }

            Vertex2D Corner(float x, float y, float u, float v)
                => new(camera.WorldToTargetPixel(new Vector3(p.Position.X + x, p.Position.Y + y, z)), new Vector2(u, v), tint);
            batch.Quad(Corner(-half, half, 0, 0), Corner(half, half, 1, 0), Corner(half, -half, 1, 1), Corner(-half, -half, 0, 1));
        }
    }

    private static Texture2D White()
    {
        var texture = new Texture2D(1, 1);
        texture.SetPixel(0, 0, Color.White);
        return texture;
    }

    private readonly record struct Particle(Vector2 Position, Vector2 Velocity, float Age);
}
