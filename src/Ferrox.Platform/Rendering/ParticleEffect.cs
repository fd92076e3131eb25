using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Platform.Rendering;

/// <summary>
/// A burst of particles thrown out from the object (an explosion, a level-up sparkle). <see cref="Play"/> emits
/// <see cref="burstCount"/> particles at once and, while <see cref="duration"/> lasts, <see cref="rate"/> more per second.
/// Particles fly at a random speed in a random direction of the x–y plane, slow down by <see cref="drag"/>, shrink
/// from their start size toward <see cref="endSizeFactor"/> of it and fade from <see cref="startColor"/> to
/// <see cref="endColor"/>. Simulated on every tick; the desktop host draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEffect : Component
{
    private readonly List<Particle> _particles = [];
    private float _emitTime;
    private float _emitCarry;

    public int burstCount { get; set; } = 30;

    public float rate { get; set; }

    public float duration { get; set; } = 0.1f;

    public bool loop { get; set; }

    public bool playOnAwake { get; set; }

    public float minLifetime { get; set; } = 0.4f;

    public float maxLifetime { get; set; } = 0.9f;

    public float minSpeed { get; set; } = 2f;

    public float maxSpeed { get; set; } = 6f;

    /// <summary>Fraction of speed lost per second (0 keeps it, 3 stops quickly).</summary>
    public float drag { get; set; } = 2f;

    public float minSize { get; set; } = 0.15f;

    public float maxSize { get; set; } = 0.4f;

    public float endSizeFactor { get; set; } = 0.2f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.clear;

    /// <summary>Sprite of each particle; null draws a round dot.</summary>
    public Sprite? sprite { get; set; }

    public int sortingOrder { get; set; } = 50;

    /// <summary>Emission radius around the object's position, in world units.</summary>
    public float radius { get; set; }

    public bool isPlaying { get; private set; }

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>How many times <see cref="Play"/> was called (tests read it).</summary>
    public int PlayCount { get; private set; }

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        PlayCount++;
        isPlaying = true;
        _emitTime = 0f;
        _emitCarry = 0f;
        Emit(burstCount);
    }

    public void Stop() => isPlaying = false;

    public void Clear() => _particles.Clear();

    public bool IsAlive => isPlaying || _particles.Count > 0;

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (isPlaying)
        {
            _emitTime += dt;
            if (rate > 0f)
            {
                _emitCarry += rate * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }

            if (_emitTime >= duration)
            {
                if (loop)
                {
                    _emitTime = 0f;
                    Emit(burstCount);
                }
                else
                {
                    isPlaying = false;
                }
            }
        }

        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            Particle p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Position += p.Velocity * dt;
            p.Velocity *= keep;
            _particles[i] = p;
        }
    }

    /// <summary>Size and colour of a particle at its age, for drawing.</summary>
    public (float Size, Color Color) Appearance(in Particle p)
    {
        float t = p.Lifetime <= 0f ? 1f : Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
        float size = p.StartSize * (1f + (endSizeFactor - 1f) * t);
        return (size, Color.Lerp(startColor, endColor, t));
    }

    private void Emit(int count)
    {
        Vector3 origin = transform.position;
        for (int i = 0; i < count; i++)
        {
            float angle = VisualRng.Range(0f, MathF.PI * 2f);
            var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            float speed = VisualRng.Range(minSpeed, maxSpeed);
            _particles.Add(new Particle
            {
                Position = origin + dir * VisualRng.Range(0f, radius),
                Velocity = dir * speed,
                Lifetime = VisualRng.Range(minLifetime, maxLifetime),
                StartSize = VisualRng.Range(minSize, maxSize),
                Rotation = VisualRng.Range(0f, 360f),
            });
        }
    }
}
