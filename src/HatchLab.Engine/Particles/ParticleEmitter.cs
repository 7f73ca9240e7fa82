using System.Numerics;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Randomness;

namespace HatchLab.Engine.Particles;

/// <summary>
/// A particle effect on a scene object. Its settings are data: a cycle of <see cref="duration"/> seconds (repeated
/// when <see cref="loop"/>) during which it emits <see cref="rateOverTime"/> particles a second plus its
/// <see cref="bursts"/>; each particle draws its lifetime, speed, size and spin from the start ranges, takes
/// <see cref="startColor"/> tinted by <see cref="colorOverLifetime"/> and sized by <see cref="sizeOverLifetime"/>,
/// and falls by <see cref="gravityModifier"/> × gravity. The effect is sized by its object's scale. Particles live
/// in a fixed array; the <see cref="ParticleSystem"/> steps every emitter once per frame and the renderer reads
/// <see cref="Particles"/>. With <see cref="destroyOnFinish"/> the object destroys itself once the effect (with
/// the emitters below it) has nothing left to show.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public float duration = 5f;
    public bool loop = true;
    public float startDelay;
    public FloatRange startLifetime = new(5f);
    public FloatRange startSpeed = new(5f);
    public FloatRange startSize = new(1f);

    /// <summary>Degrees.</summary>
    public FloatRange startRotation;

    /// <summary>Degrees per second.</summary>
    public FloatRange angularVelocity;
    public Color startColor = Color.White;
    public float gravityModifier;

    /// <summary>Fraction of its speed a particle loses per second.</summary>
    public float drag;
    public SimulationSpace simulationSpace = SimulationSpace.Local;
    public int maxParticles = 1000;
    public bool playOnAwake = true;
    public bool destroyOnFinish;

    /// <summary>When set, a finished <see cref="destroyOnFinish"/> effect calls this instead of destroying its object, so a pool can take it back.</summary>
    [NonSerialized] public Action<ParticleEmitter>? onFinished;

    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    public EmitterShape shape = EmitterShape.Cone;
    public float shapeRadius = 1f;

    /// <summary>Cone spread, degrees from the axis.</summary>
    public float shapeAngle = 25f;
    public Vector3 shapeBoxSize = Vector3.One;

    public ColorGradient colorOverLifetime = new();
    public Curve sizeOverLifetime = new();

    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;

    /// <summary>Shape drawn for <see cref="ParticleRenderMode.Mesh"/>: "sphere", "cube", ...</summary>
    public string meshKind = "sphere";
    public ParticleBlendMode blendMode = ParticleBlendMode.Alpha;

    /// <summary>Stretched particles: length = size × <see cref="lengthScale"/> + speed × <see cref="velocityScale"/>.</summary>
    public float lengthScale = 2f;
    public float velocityScale;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _delayLeft;
    private float _emitCarry;
    private bool _emitting;
    private bool _hasPlayed;
    private bool _firstStep;
    private bool _finishHandled;
    private ParticleSystem? _system;
    private ParticleEmitter[]? _below;
    private LifetimeTables? _tables;

    /// <summary>Live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Particles the array holds before it has to grow (it never grows past <see cref="maxParticles"/>).</summary>
    public int Capacity => _particles.Length;

    /// <summary>Emitting now (after its start delay, within its cycle).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Played and not yet finished: emitting, waiting for its delay, or with particles still flying.</summary>
    public bool IsPlaying => _emitting || _count > 0 && _hasPlayed;

    /// <summary>World pose of the space particle positions are in: the emitter's position and rotation (local), or identity (world).</summary>
    public Matrix4x4 SimulationToWorld
    {
        get
        {
            if (simulationSpace == SimulationSpace.World) return Matrix4x4.Identity;
            var t = Transform;
            return Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
    }

    public Vector3 WorldPosition(in Particle p) =>
        simulationSpace == SimulationSpace.World ? p.Position : Vector3.Transform(p.Position, Transform.Rotation) + Transform.Position;

    /// <summary>True while this emitter (and, with <paramref name="withChildren"/>, any emitter below it) emits or shows particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        if (!withChildren) return false;
        var below = Below();
        for (int i = 0; i < below.Length; i++)
        {
            var e = below[i];
            if (!ReferenceEquals(e, this) && e.IsPresent() && e.IsActiveAndEnabled && (e._emitting || e._count > 0)) return true;
        }
        return false;
    }

    /// <summary>This emitter's place in its system's list, or -1 while it is not listed.</summary>
    internal int _systemSlot = -1;

    // Buffer and tables are made with the effect, so a pooled copy's first play allocates nothing.
    protected override void Awake()
    {
        Reserve();
        RefreshTables(out _, out _);
    }

    protected override void OnEnable()
    {
        _system = World.Current.GetOrAddSystem<ParticleSystem>();
        _system.Register(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
        _emitting = false;
        _count = 0;
    }

    /// <summary>Starts a fresh cycle (after the start delay); particles already flying carry on. No effect while emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        if (_particles.Length == 0) Reserve();
        _emitting = true;
        _hasPlayed = true;
        _finishHandled = false;
        _time = 0f;
        _emitCarry = 0f;
        _delayLeft = MathF.Max(0f, startDelay);
        _firstStep = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Plays the whole effect (this emitter and the enabled emitters below it) again from its start, as if it had just
    /// been placed: every live particle goes and every cycle begins anew.
    /// </summary>
    public void Restart()
    {
        var below = Below();
        for (int i = 0; i < below.Length; i++)
        {
            var e = below[i];
            if (!e.IsPresent() || !e.IsActiveAndEnabled) continue;
            e.Stop(clear: true);
            e.Play();
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var frame = EmitFrame.Of(this);
        for (int i = 0; i < count; i++) EmitOne(frame);
    }

    /// <summary>One frame: moves and ages particles, removes the dead, then emits what the cycle calls for.</summary>
    internal void Step(float dt)
    {
        if (dt > 0 && _count > 0) Simulate(dt);
        if (_emitting) Advance(dt);
    }

    private void Simulate(float dt)
    {
        var gravity = ParticleSystem.Gravity * gravityModifier;
        if (simulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var tables = RefreshTables(out bool tint, out bool grow);
        var ps = _particles.AsSpan();
        int count = Math.Min(_count, ps.Length);
        int i = 0;
        while (i < count)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = ps[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float life = p.Age / p.Lifetime;
            p.Color = tint ? p.StartColor * tables.Colour(life) : p.StartColor;
            p.Size = grow ? p.StartSize * tables.Size(life) : p.StartSize;
            i++;
        }
        _count = count;
    }

    /// <summary>The colour and size tables, brought up to date with the curves (which code may change at any time).</summary>
    private LifetimeTables RefreshTables(out bool tint, out bool grow)
    {
        // A content file may write null for a curve it does not use.
        var gradient = colorOverLifetime ??= new ColorGradient();
        var curve = sizeOverLifetime ??= new Curve();
        tint = !gradient.IsEmpty;
        grow = !curve.IsEmpty;
        var tables = _tables ??= new LifetimeTables();
        if (tint || grow) tables.Refresh(gradient, curve);
        return tables;
    }

    private void Advance(float dt)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        float length = MathF.Max(duration, 1e-3f);
        var frame = EmitFrame.Of(this);
        float from = _time;
        float to = _time + dt;
        bool includeStart = _firstStep;
        _firstStep = false;
        // A long frame may cross several cycles of a short looping effect; each cycle's bursts fire once.
        for (int cycles = 0; cycles < 8; cycles++)
        {
            bool ends = to >= length;
            float end = ends ? length : to;
            EmitBetween(frame, from, end, includeStart, ends && !loop);
            if (!ends)
            {
                _time = to;
                return;
            }
            if (!loop)
            {
                _time = length;
                _emitting = false;
                return;
            }
            from = 0f;
            to -= length;
            includeStart = true;
        }
        _time = 0f;
    }

    private void EmitBetween(in EmitFrame frame, float from, float to, bool includeStart, bool includeEnd)
    {
        var list = bursts ??= new List<ParticleBurst>();
        for (int b = 0; b < list.Count; b++)
        {
            var burst = list[b];
            float t = burst.time;
            bool inside = (t > from || includeStart && t >= from) && (t < to || includeEnd && t <= to);
            if (!inside) continue;
            for (int n = 0; n < burst.count; n++) EmitOne(frame);
        }
        if (rateOverTime > 0 && to > from)
        {
            _emitCarry += rateOverTime * (to - from);
            int whole = (int)_emitCarry;
            _emitCarry -= whole;
            for (int n = 0; n < whole; n++) EmitOne(frame);
        }
    }

    /// <summary>The emitter's pose, read once per emission batch.</summary>
    private readonly struct EmitFrame
    {
        public readonly Vector3 Position;
        public readonly Quaternion Rotation;
        public readonly float Scale;
        public readonly bool World;

        private EmitFrame(Vector3 position, Quaternion rotation, float scale, bool world)
        {
            Position = position;
            Rotation = rotation;
            Scale = scale;
            World = world;
        }

        public static EmitFrame Of(ParticleEmitter e)
        {
            var t = e.Transform;
            var s = t.LossyScale;
            float scale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
            return new EmitFrame(t.Position, t.Rotation, scale, e.simulationSpace == SimulationSpace.World);
        }
    }

    private void EmitOne(in EmitFrame frame)
    {
        if (_count == _particles.Length && !Grow()) return;
        var random = Rand.Source;
        SampleShape(random, out var position, out var direction);
        float speed = startSpeed.Draw(random) * frame.Scale;
        position *= frame.Scale;
        if (frame.World)
        {
            position = Vector3.Transform(position, frame.Rotation) + frame.Position;
            direction = Vector3.Transform(direction, frame.Rotation);
        }
        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = direction * speed;
        p.Age = 0f;
        p.Lifetime = MathF.Max(startLifetime.Draw(random), 1e-3f);
        p.StartSize = startSize.Draw(random) * frame.Scale;
        p.Rotation = startRotation.Draw(random);
        p.AngularVelocity = angularVelocity.Draw(random);
        p.StartColor = startColor;
        p.Color = colorOverLifetime is { IsEmpty: false } g ? startColor * g.Evaluate(0f) : startColor;
        p.Size = sizeOverLifetime is { IsEmpty: false } c ? p.StartSize * c.Evaluate(0f) : p.StartSize;
    }

    private void SampleShape(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
            {
                var p = random.InsideUnitSphere;
                if (shape == EmitterShape.Hemisphere) p.Y = MathF.Abs(p.Y);
                position = p * shapeRadius;
                float l = p.Length();
                direction = l > 1e-4f ? p / l : shape == EmitterShape.Hemisphere ? Vector3.UnitY : random.OnUnitSphere;
                return;
            }
            case EmitterShape.Cone:
            {
                var disc = random.InsideUnitCircle;
                position = new Vector3(disc.X, 0f, disc.Y) * shapeRadius;
                float radial = disc.Length();
                float azimuth;
                float tiltFraction;
                if (shapeRadius > 0 && radial > 1e-4f)
                {
                    // Particles lean outwards by how far from the centre they start, as from the tip of a cone.
                    azimuth = MathF.Atan2(disc.Y, disc.X);
                    tiltFraction = radial;
                }
                else
                {
                    azimuth = random.Range(0f, MathF.Tau);
                    tiltFraction = MathF.Sqrt(random.Value);
                }
                float tilt = Math.Clamp(shapeAngle, 0f, 90f) * Mathx.Deg2Rad * tiltFraction;
                float st = MathF.Sin(tilt);
                direction = new Vector3(st * MathF.Cos(azimuth), MathF.Cos(tilt), st * MathF.Sin(azimuth));
                return;
            }
            case EmitterShape.Box:
                position = new Vector3(
                    random.Range(-0.5f, 0.5f) * shapeBoxSize.X,
                    random.Range(-0.5f, 0.5f) * shapeBoxSize.Y,
                    random.Range(-0.5f, 0.5f) * shapeBoxSize.Z);
                direction = Vector3.UnitY;
                return;
            default:
                position = Vector3.Zero;
                direction = random.OnUnitSphere;
                return;
        }
    }

    /// <summary>Sizes the array for what the settings can show at once: the steady stream plus the bursts, capped by <see cref="maxParticles"/>.</summary>
    private void Reserve()
    {
        int cap = Math.Max(0, maxParticles);
        float life = startLifetime.Max;
        float cyclesAlive = loop ? MathF.Ceiling(life / MathF.Max(duration, 1e-3f)) + 1f : 1f;
        long burstTotal = 0;
        if (bursts is not null)
            foreach (var b in bursts) burstTotal += Math.Max(0, b.count);
        double estimate = Math.Ceiling(Math.Max(0f, rateOverTime) * life) + burstTotal * (double)cyclesAlive + 1;
        int size = (int)Math.Min(cap, Math.Max(estimate, 4));
        if (_particles.Length < size) Array.Resize(ref _particles, size);
    }

    /// <summary>More particles were asked for than the estimate held (an <see cref="Emit"/> call, settings changed in code).</summary>
    private bool Grow()
    {
        int cap = Math.Max(0, maxParticles);
        if (_particles.Length >= cap) return false;
        Array.Resize(ref _particles, (int)Math.Min(cap, Math.Max(8L, _particles.Length * 2L)));
        return true;
    }

    /// <summary>Called by the system after the frame's step: a finished self-destroying effect removes its object.</summary>
    internal void CheckFinished()
    {
        if (!destroyOnFinish || _finishHandled || !_hasPlayed || IsAlive()) return;
        _finishHandled = true;
        if (onFinished is not null) onFinished(this);
        else EngineObject.Destroy(GameObject);
    }

    private ParticleEmitter[] Below() => _below ??= GetComponentsInChildren<ParticleEmitter>(includeInactive: true);
}
