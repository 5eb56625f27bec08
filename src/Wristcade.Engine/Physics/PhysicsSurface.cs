namespace Wristcade.Engine.Physics;

/// <summary>
/// How a collider's surface answers a ball that lands and rolls on it. Values are per surface, never
/// per ball, so a ball keeps 0 for its own friction and restitution and every surface decides.
/// </summary>
/// <param name="Restitution">Share of the approach speed along the normal that a bounce gives back (0..1).</param>
/// <param name="Friction">Coulomb friction of the contact (0 for none).</param>
/// <param name="RollDeceleration">Rolling resistance in units/s^2: speed a rolling ball loses each second; it stops below one step of it.</param>
/// <param name="TangentKeep">Share of the speed along the surface that a bounce keeps (0..1).</param>
public readonly record struct PhysicsSurface(float Restitution, float Friction, float RollDeceleration, float TangentKeep)
{
    /// <summary>Mown fairway: a low bounce and a long roll.</summary>
    public static readonly PhysicsSurface Fairway = new(0.30f, 0.5f, 1.6f, 0.35f);

    /// <summary>Long grass beside the fairway: the ball sits down quickly.</summary>
    public static readonly PhysicsSurface Rough = new(0.18f, 0.8f, 4.5f, 0.25f);

    /// <summary>A putting green, about Stimp 10: a 5 units/s putt rolls about 11 units.</summary>
    public static readonly PhysicsSurface Green = new(0.20f, 0.6f, 0.6f, 0.30f);

    /// <summary>Sand or soft dirt: the ball plugs and hardly rolls.</summary>
    public static readonly PhysicsSurface Sand = new(0.06f, 1.0f, 9f, 0.12f);

    /// <summary>A hard surface (a mat, a path, a board).</summary>
    public static readonly PhysicsSurface Hard = new(0.45f, 0.4f, 1.0f, 0.7f);
}
