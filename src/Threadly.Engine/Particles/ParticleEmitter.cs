using System.Numerics;
using Threadly.Engine.Rendering;
using Threadly.Engine.Time;

namespace Threadly.Engine.Particles;

/// <summary>
/// Emits particles from its object while <see cref="Emitting"/>: a burst when emission turns on, then
/// <see cref="Rate"/> a second. A particle leaves from where the emitter is at that moment and then lives on its
/// own in canvas space (moving the emitter later does not drag it along). Particles come from a pool of
/// <see cref="MaxParticles"/> made once, so a steady frame allocates nothing; when the pool is full, emission waits.
/// Disabling the emitter clears its particles.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IUpdate, IDrawable, IRenderer
{
    private Particle[] pool = [];
    private int live;
    private float emissionDebt;
    private bool emitting;
    private bool burstDue;
    private int maxParticles = 100;
    private Random random = new(0);
    private string pictureName = "";
    private int picture = -1;
    private bool pictureResolved;

    /// <summary>
    /// The emission switch, off until turned on. Turning it on emits <see cref="Burst"/> at once; turning it off lets
    /// live particles finish.
    /// </summary>
    public bool Emitting
    {
        get => emitting;
        set
        {
            if (value && !emitting)
            {
                burstDue = true;
            }

            emitting = value;
        }
    }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Particles emitted at once when emission turns on (also when an emitting emitter is enabled).</summary>
    public int Burst { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Starting speed in canvas units per second.</summary>
    public float Speed { get; set; } = 100f;

    /// <summary>Degrees, counter-clockwise from the emitter's x axis, of the middle of the spray; 90 is up.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full width in degrees of the cone of directions, centred on <see cref="Direction"/>; 360 sprays all around.</summary>
    public float Spread { get; set; }

    /// <summary>Acceleration in canvas units per second squared; y up, so (0, -500) pulls down.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Width and height of a particle at birth, in canvas units.</summary>
    public float StartSize { get; set; } = 20f;

    /// <summary>Width and height at the end of its life; sizes in between are interpolated.</summary>
    public float EndSize { get; set; } = 20f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Rotation speed of each particle, degrees per second, counter-clockwise.</summary>
    public float Spin { get; set; }

    /// <summary>The picture each particle shows; empty draws plain squares of its colour.</summary>
    public string PictureName
    {
        get => pictureName;
        set
        {
            pictureName = value ?? "";
            pictureResolved = false;
        }
    }

    /// <summary>The largest pool an emitter may have; a pool is made whole, so a huge one would take all memory at once.</summary>
    public const int PoolLimit = 10_000;

    /// <summary>Size of the pool, at most <see cref="PoolLimit"/>; changing it clears the live particles.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, PoolLimit);
            maxParticles = Math.Max(0, value);
        }
    }

    /// <summary>
    /// Its render queue is the particles' draw-order position; null draws at the default position. Each emitter
    /// starts with a material of its own (copies of an emitter share it).
    /// </summary>
    public Material? SharedMaterial { get; set; } = new("Particles");

    public int LiveCount => live;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        live = 0;
        emissionDebt = 0f;
    }

    protected internal override void Awake()
    {
        // A stream of its own, so one emitter's draws do not change what the game's other random calls see.
        random = new Random(Scene.Random.Next());
    }

    protected internal override void OnEnable() => burstDue = emitting;

    protected internal override void OnDisable() => Clear();

    protected internal override void OnCopied()
    {
        base.OnCopied();
        pool = [];
        Clear();
    }

    void IUpdate.Update(in FrameTime time)
    {
        if (pool.Length != maxParticles)
        {
            pool = new Particle[maxParticles];
            Clear();
        }

        var dt = time.DeltaTime;
        Age(dt);
        if (!emitting)
        {
            burstDue = false;
            emissionDebt = 0f;
            return;
        }

        var count = 0;
        if (burstDue)
        {
            burstDue = false;
            count += Math.Max(0, Burst);
        }

        emissionDebt += MathF.Max(0f, Rate) * dt;
        var due = (int)emissionDebt;
        emissionDebt -= due;
        count += due;
        if (count > 0)
        {
            EmitFromHere(count);
        }
    }

    public void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (live == 0)
        {
            return;
        }

        if (!pictureResolved)
        {
            pictureResolved = true;
            picture = pictureName.Length == 0 ? -1 : Scene.Services.Resources.ResolvePicture(pictureName);
        }

        if (pictureName.Length > 0 && picture < 0)
        {
            return;
        }

        var kind = picture < 0 ? DrawKind.Rectangle : DrawKind.Picture;
        var queue = SharedMaterial?.RenderQueue ?? DrawList.DefaultQueue;
        for (var i = 0; i < live; i++)
        {
            ref readonly var p = ref pool[i];
            var t = p.Progress;
            var size = StartSize + ((EndSize - StartSize) * t);
            var color = Color.Lerp(StartColor, EndColor, t);

            // Particles are already in canvas space: the object's own transform does not apply.
            list.Add(new DrawCommand
            {
                Kind = kind,
                Resource = picture,
                Transform = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position),
                Origin = new Vector2(-size / 2f, -size / 2f),
                Size = new Vector2(size, size),
                Color = color with { A = color.A * alpha },
                Fill = 1f,
                Clip = clip,
                Queue = queue,
            });
        }
    }

    private void Age(float dt)
    {
        var gravity = Gravity * dt;
        var spin = Spin * dt;
        for (var i = 0; i < live; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into this slot and look at the slot again.
                pool[i] = pool[--live];
                i--;
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            p.Rotation += spin;
        }
    }

    private void EmitFromHere(int count)
    {
        var world = Owner.WorldMatrix;
        var origin = Vector2.Transform(Vector2.Zero, world);
        var heading = Direction + Owner.WorldRotation;
        count = Math.Min(count, pool.Length - live);
        for (var i = 0; i < count; i++)
        {
            var degrees = heading + ((random.NextSingle() - 0.5f) * Spread);
            var radians = degrees * (MathF.PI / 180f);
            pool[live++] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * Speed,
                Rotation = 0f,
                Age = 0f,
                Lifetime = Lifetime,
            };
        }
    }
}
