using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;

namespace Wristcade.Content.Golf;

/// <summary>
/// A burst of bits (turf at a hit, confetti at a holed ball) thrown out from where the effect is
/// spawned, falling and shrinking away in about a second; started again every time the pool hands
/// the effect out.
/// </summary>
public sealed class HitBurst : Component, IPoolable
{
    public float Speed = 6;
    public float Seconds = 1.1f;
    public float Gravity = 14;

    readonly List<(Transform bit, Vector3 velocity, Vector3 size)> _bits = new();
    float _age;

    protected override void Awake()
    {
        foreach (var c in GameObject.Children)
            _bits.Add((c.Transform, Vector3.Zero, c.Transform.LocalScale));
        Restart();
    }

    public void OnSpawned() => Restart();

    public void OnReturned() { }

    void Restart()
    {
        _age = 0;
        for (int i = 0; i < _bits.Count; i++)
        {
            var (bit, _, size) = _bits[i];
            float a = Random.Range(0f, MathF.Tau), up = Random.Range(0.5f, 1.2f), out_ = Random.Range(0.3f, 1f);
            var v = new Vector3(MathF.Cos(a) * out_, up, MathF.Sin(a) * out_) * Speed;
            bit.LocalPosition = Vector3.Zero;
            bit.LocalScale = size;
            bit.GameObject.SetActive(true);
            _bits[i] = (bit, v, size);
        }
    }

    protected override void Update()
    {
        if (_age > Seconds) return;
        float dt = Time.DeltaTime;
        _age += dt;
        float k = Mathx.Clamp01(1 - _age / Seconds);
        for (int i = 0; i < _bits.Count; i++)
        {
            var (bit, v, size) = _bits[i];
            v.Y -= Gravity * dt;
            bit.LocalPosition += v * dt;
            bit.LocalScale = size * k;
            _bits[i] = (bit, v, size);
            if (_age > Seconds) bit.GameObject.SetActive(false);
        }
    }
}
