using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Content.Range;

/// <summary>
/// A puff of particles that plays each time its object is shown (a pooled effect is shown at every
/// spawn): every child with a mesh renderer flies out from the centre, slows, falls a little and fades.
/// Each copy fades its own materials.
/// </summary>
public sealed class BurstEffect : Component
{
    /// <summary>Seconds a puff lasts.</summary>
    public float Lifetime = 1.1f;
    /// <summary>Start speed range, yards/s, and how much of it goes up.</summary>
    public float MinSpeed = 1.5f, MaxSpeed = 4f, Rise = 0.6f;
    /// <summary>Downward pull on the bits (yards/s^2) and drag per second.</summary>
    public float Gravity = 4f, Drag = 2.5f;
    /// <summary>Each bit grows from its size by this factor over its life (dust spreads).</summary>
    public float Grow = 2.2f;

    readonly List<Bit> _bits = new();
    float _age;

    sealed class Bit
    {
        public Transform T = null!;
        public Material M = null!;
        public Vector3 Velocity, Start, BaseScale;
        public float Alpha;
    }

    protected override void Awake()
    {
        foreach (var child in GameObject.Children)
        {
            if (child.GetComponent<MeshRenderer>() is not { Material: { } m } r) continue;
            // Copies share their template's materials: each fades its own.
            var own = m.Clone();
            r.Material = own;
            _bits.Add(new Bit { T = child.Transform, M = own, Start = child.Transform.LocalPosition, BaseScale = child.Transform.LocalScale, Alpha = m.Color.A });
        }
    }

    protected override void OnCloned(Component source) => _bits.Clear();

    protected override void OnEnable()
    {
        _age = 0;
        for (int i = 0; i < _bits.Count; i++)
        {
            var b = _bits[i];
            float a = Random.Range(0f, MathF.PI * 2);
            float up = Random.Range(0.2f, 1f) * Rise;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), up, MathF.Sin(a)));
            b.Velocity = dir * Random.Range(MinSpeed, MaxSpeed);
            b.T.LocalPosition = b.Start;
            b.T.LocalScale = b.BaseScale;
            b.M.Color = b.M.Color.WithAlpha(b.Alpha);
            b.T.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (_age > Lifetime) return;
        float dt = Time.DeltaTime;
        _age += dt;
        float life = Mathx.Clamp01(_age / Lifetime);
        float keep = MathF.Exp(-Drag * dt);
        for (int i = 0; i < _bits.Count; i++)
        {
            var b = _bits[i];
            b.Velocity = b.Velocity * keep - new Vector3(0, Gravity * dt, 0);
            var p = b.T.LocalPosition + b.Velocity * dt;
            if (p.Y < 0.02f) { p.Y = 0.02f; b.Velocity *= 0.3f; }
            b.T.LocalPosition = p;
            b.T.LocalScale = b.BaseScale * (1 + (Grow - 1) * life);
            b.M.Color = b.M.Color.WithAlpha(b.Alpha * (1 - life) * (1 - life));
            if (life >= 1) b.T.GameObject.SetActive(false);
        }
    }
}
