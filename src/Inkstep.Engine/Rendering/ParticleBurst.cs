/*
 * Simulates particles in one array whose first AliveCount entries are the living ones. Emit,
 * reached through Start or Play, fills the entries after them with random values, and Update ages
 * and moves them and drops those whose life is over. Dropping one changes the order, so an index
 * does not identify a particle from frame to frame.
 */
using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Rendering;

/// A burst of small sprites that fly out, fall and fade. Simulated here, so headless runs see the same
/// particles the window shows. World units, or canvas units when the object is a UI element.
public sealed class ParticleBurst : Behaviour
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public float Angle;
        public Color Color;
    }

    [NotCopied] private Particle[] particles = Array.Empty<Particle>();

    public Sprite? Sprite { get; set; }

    public int Capacity { get; set; } = 64;

    public int BurstCount { get; set; } = 24;

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 3f;

    public float MinLife { get; set; } = 0.5f;

    public float MaxLife { get; set; } = 1f;

    public float MinSize { get; set; } = 0.1f;

    public float MaxSize { get; set; } = 0.25f;

    public Vector3 Gravity { get; set; } = new(0f, -4f, 0f);

    /// Colours picked at random per particle.
    public Color[] Colors { get; set; } = [Color.White];

    /// Spread plane: particles fly in the x–y plane of the object (true) or in all directions.
    public bool Flat { get; set; } = true;

    public bool PlayOnStart { get; set; }

    public bool UseUnscaledTime { get; set; }

    public int AliveCount { get; private set; }

    /// <summary>
    /// A view into the array, not a copy: read it before the next Update or Emit changes the
    /// entries.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, AliveCount);

    public bool IsPlaying => AliveCount > 0;

    protected override void Start()
    {
        if (PlayOnStart) Emit(BurstCount);
    }

    public void Play() => Emit(BurstCount);

    public void Emit(int count)
    {
        if (particles.Length != Capacity) particles = new Particle[Capacity];
        // Each draw advances the engine's shared random source, so adding or reordering draws
        // changes what a seeded run yields afterwards.
        var random = Engine.Random;
        var origin = Transform.Position;
        // A burst stops when the array is full: with 60 alive of 64, a count of 24 adds only 4.
        for (var i = 0; i < count && AliveCount < particles.Length; i++)
        {
            Vector3 dir;
            var a = random.Range(0f, MathF.PI * 2f);
            if (Flat)
            {
                dir = Transform.TransformDirection(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f));
            }
            else
            {
                var z = random.Range(-1f, 1f);
                // The circle's radius at height z keeps dir at length 1: z 0.6 gives r 0.8. An
                // even pick of z spreads directions evenly over the sphere.
                var r = MathF.Sqrt(1f - z * z);
                dir = new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
            }
            particles[AliveCount++] = new Particle
            {
                Position = origin,
                Velocity = dir * random.Range(MinSpeed, MaxSpeed),
                Life = random.Range(MinLife, MaxLife),
                Size = random.Range(MinSize, MaxSize),
                Spin = random.Range(-360f, 360f),
                Angle = random.Range(0f, 360f),
                Color = Colors.Length == 0 ? Color.White : Colors[random.Range(0, Colors.Length)],
            };
        }
    }

    public void Clear() => AliveCount = 0;

    protected override void Update()
    {
        if (AliveCount == 0) return;
        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var i = 0;
        while (i < AliveCount)
        {
            // The ref makes the changes land in the array; a plain local would alter a copy of the
            // struct.
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last living particle fills the gap, and i stays put so that it is updated
                // too: with 5 alive and entry 1 expired, entry 4 moves to 1 and 4 remain.
                particles[i] = particles[--AliveCount];
                continue;
            }
            // Velocity changes first and the position uses the new value: from rest, gravity -4
            // and dt 0.5 give velocity -2 and a move of -1.
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
    }
}
