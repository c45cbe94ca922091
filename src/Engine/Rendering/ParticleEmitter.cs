using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>Where live particles are kept.</summary>
public enum ParticleSpace
{
    /// <summary>Particles move with the emitter (they are stored relative to it).</summary>
    Local,
    /// <summary>Particles stay where they were emitted (exhaust, dust left behind).</summary>
    World,
}

/// <summary>
/// A particle effect: emits particles at <see cref="emissionRate"/> per second of game time
/// (and in bursts with <see cref="Emit"/>), moves them under gravity and drag, fades them from
/// the start colour to the end colour and draws each as a sprite (a small white square without
/// one). All particles live in one fixed array of <see cref="maxParticles"/> made when the
/// emitter is created; nothing is allocated while it runs. Directions are in the emitter's space:
/// <see cref="direction"/> (0, 1) shoots along the object's local up axis.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    // ---- emission ----
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    public bool playOnAwake = true;
    /// <summary>Keep emitting after <see cref="duration"/>; when false the emitter stops emitting after it.</summary>
    public bool looping = true;
    /// <summary>Seconds of emission per play when not looping.</summary>
    public float duration = 5f;
    /// <summary>Capacity; particles asked for beyond it are dropped.</summary>
    public int maxParticles = 128;
    /// <summary>Particles start at random within this radius of the emitter (metres).</summary>
    public float shapeRadius;

    // ---- start values ----
    /// <summary>Start speed in metres per second; each particle adds a random part of <see cref="startSpeedRandom"/>.</summary>
    public float startSpeed = 1f;
    public float startSpeedRandom;
    /// <summary>Seconds a particle lives; plus a random part of <see cref="startLifetimeRandom"/>.</summary>
    public float startLifetime = 1f;
    public float startLifetimeRandom;
    /// <summary>Edge length in metres at birth and at death (linear in between).</summary>
    public float startSize = 0.2f;
    public float endSize = 0.2f;
    /// <summary>Random extra size at birth, as a fraction of the size (0.5 = up to 50 % bigger).</summary>
    public float sizeRandom;
    public Color startColor = Color.White;
    public Color endColor = new(255, 255, 255, 0);
    /// <summary>Start rotation in degrees and its random extra; spin in degrees per second and its random extra.</summary>
    public float startRotation, startRotationRandom, angularVelocity, angularVelocityRandom;

    // ---- motion ----
    /// <summary>Direction of emission in the emitter's space (normalised when used).</summary>
    public Vector2 direction = new(0, 1);
    /// <summary>Full opening angle in degrees around <see cref="direction"/> (360 = all round).</summary>
    public float spread = 30f;
    /// <summary>Acceleration in metres per second² in world space.</summary>
    public Vector2 gravity;
    /// <summary>Fraction of velocity lost per second (0 none, 1 all).</summary>
    public float drag;
    public ParticleSpace simulationSpace = ParticleSpace.World;

    // ---- drawing ----
    public Sprite? sprite;

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Rotation, Spin;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private float _emitCarry;
    private float _playTime;
    private bool _playing;
    private bool _autoStarted;
    private Random _random = new(1);
    private static int _seed = 17;

    /// <summary>True while emitting (after Play, until Stop or the end of a non-looping duration).</summary>
    public bool isPlaying => _playing;

    /// <summary>True while emitting or while emitted particles are still alive.</summary>
    public bool isAlive => _playing || _alive > 0;

    public int particleCount => _alive;

    protected override void RendererCreated()
    {
        _random = new Random(Interlocked.Increment(ref _seed));
        EnsureCapacity();
    }

    protected override void RendererShown()
    {
        if (playOnAwake && !_autoStarted)
        {
            _autoStarted = true;
            Play();
        }
    }

    protected override void RendererHidden()
    {
        // A hidden effect forgets its particles; showing it again with playOnAwake starts afresh.
        _alive = 0;
        _playing = false;
        _autoStarted = false;
    }

    private void EnsureCapacity()
    {
        var n = Math.Max(0, maxParticles);
        if (_particles.Length != n)
        {
            var old = _particles;
            _particles = new Particle[n];
            _alive = Math.Min(_alive, n);
            Array.Copy(old, _particles, Math.Min(old.Length, _alive));
        }
    }

    /// <summary>Starts (or restarts the duration of) emission; live particles go on.</summary>
    public void Play()
    {
        EnsureCapacity();
        _playing = true;
        _playTime = 0;
        _emitCarry = 0;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish at once.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _alive = 0;
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (var i = 0; i < count && _alive < _particles.Length; i++) Spawn(ref _particles[_alive++]);
    }

    private float Rand01() => (float)_random.NextDouble();

    private void Spawn(ref Particle p)
    {
        var dir = direction.LengthSquared() < 1e-12f ? new Vector2(0, 1) : Vector2.Normalize(direction);
        var half = MathHelper.ToRadians(MathHelper.Clamp(spread, 0, 360)) * 0.5f;
        var a = (Rand01() * 2 - 1) * half;
        var c = MathF.Cos(a);
        var s = MathF.Sin(a);
        dir = new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c);
        var speed = startSpeed + Rand01() * startSpeedRandom;
        var offset = Vector2.Zero;
        if (shapeRadius > 0)
        {
            var ang = Rand01() * MathHelper.TwoPi;
            var r = shapeRadius * MathF.Sqrt(Rand01());
            offset = new Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r);
        }
        var vel = dir * speed;
        if (simulationSpace == ParticleSpace.World)
        {
            var m = transform.localToWorld;
            p.Position = m.Apply(offset);
            // Directions turn with the emitter but are not stretched by its scale.
            var rot = Affine2.FromTRS(Vector2.Zero, transform.rotation, Vector2.One);
            p.Velocity = rot.ApplyVector(vel);
        }
        else
        {
            p.Position = offset;
            p.Velocity = vel;
        }
        p.Age = 0;
        p.Life = MathF.Max(1e-3f, startLifetime + Rand01() * startLifetimeRandom);
        p.Size = 1f + Rand01() * sizeRandom;
        p.Rotation = startRotation + Rand01() * startRotationRandom;
        p.Spin = angularVelocity + Rand01() * angularVelocityRandom;
    }

    protected internal override void OnFrame() => Simulate(Time.deltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the engine calls it every frame with game time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (_particles.Length != Math.Max(0, maxParticles)) EnsureCapacity();

        // Age and move; dead particles are replaced by the last live one (order is not kept).
        var g = gravity;
        if (simulationSpace == ParticleSpace.Local && g != Vector2.Zero)
            g = Affine2.FromTRS(Vector2.Zero, -transform.rotation, Vector2.One).ApplyVector(g);
        var keep = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1f;
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }

        if (!_playing) return;
        var emitTime = dt;
        if (!looping)
        {
            var left = duration - _playTime;
            if (left <= 0) { _playing = false; return; }
            emitTime = MathF.Min(dt, left);
        }
        _playTime += dt;
        _emitCarry += MathF.Max(0, emissionRate) * emitTime;
        var n = (int)_emitCarry;
        _emitCarry -= n;
        for (var i = 0; i < n && _alive < _particles.Length; i++)
        {
            ref var p = ref _particles[_alive++];
            Spawn(ref p);
            // Spread the frame's births over the frame so a slow frame does not emit a clump.
            var back = Rand01() * emitTime;
            p.Age = back;
            p.Position += p.Velocity * back;
        }
        if (!looping && _playTime >= duration) _playing = false;
    }

    public override void Draw(DrawList list, in ViewBounds view)
    {
        if (_alive == 0) return;
        var tex = sprite?.Texture ?? Texture.White;
        Vector4 uv;
        if (sprite is null) uv = new Vector4(0, 0, 1, 1);
        else
        {
            var r = sprite.Rect;
            uv = new Vector4((float)r.X / tex.Width, (float)r.Y / tex.Height, (float)r.Width / tex.Width, (float)r.Height / tex.Height);
        }
        var aspect = sprite is null || sprite.Rect.Height == 0 ? 1f : (float)sprite.Rect.Width / sprite.Rect.Height;
        var local = simulationSpace == ParticleSpace.Local;
        var m = transform.localToWorld;
        var scale = local ? transform.lossyScale : Vector2.One;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            var k = p.Age / p.Life;
            var size = MathHelper.Lerp(startSize, endSize, k) * p.Size;
            if (size <= 0) continue;
            var center = local ? m.Apply(p.Position) : p.Position;
            var hx = size * 0.5f * aspect * MathF.Abs(scale.X);
            var hy = size * 0.5f * MathF.Abs(scale.Y);
            var reach = MathF.Max(hx, hy) * 1.4143f;
            if (!view.Overlaps(center - new Vector2(reach), center + new Vector2(reach))) continue;
            var color = Color.Lerp(startColor, endColor, k);
            if (color.A == 0) continue;
            var rot = p.Rotation + (local ? transform.rotation : 0);
            var q = Affine2.FromTRS(center, rot, Vector2.One);
            ref var quad = ref list.Add();
            quad.Texture = tex;
            PlaceQuad(ref quad, q, -hx, -hy, hx, hy);
            quad.T0 = new Vector2(uv.X, uv.Y);
            quad.T1 = new Vector2(uv.X + uv.Z, uv.Y);
            quad.T2 = new Vector2(uv.X + uv.Z, uv.Y + uv.W);
            quad.T3 = new Vector2(uv.X, uv.Y + uv.W);
            quad.Color = color;
        }
    }
}
