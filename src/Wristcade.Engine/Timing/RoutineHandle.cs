using System.Collections;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Timing;

/// <summary>
/// A running timed routine. It is an iterator that yields what to wait for:
/// <c>null</c> (the next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>,
/// <see cref="WaitUntil"/>, another <see cref="RoutineHandle"/> or a <see cref="Tween"/> (until it ends),
/// or a nested <see cref="IEnumerator"/> (run inside this one).
/// </summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner;
    internal int ReadyAfterFrame;          // resumes only in a later frame than this
    internal double WaitUntilTime = double.NegativeInfinity;
    internal double WaitUntilReal = double.NegativeInfinity;
    internal RoutineHandle? WaitRoutine;
    internal Tween? WaitTween;
    internal Func<bool>? WaitCondition;
    internal int OwnerSlot = -1;           // place in the owner's list of running routines

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine where it waits; it never resumes.</summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Owner?.ForgetRoutine(this);
        Owner = null;
    }
}
