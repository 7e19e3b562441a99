using System.Collections;

namespace Darvolinek.Engine;

/// <summary>One-shot delayed calls that live and die with their owner component.</summary>
public static class Timer
{
    /// <summary>Runs <paramref name="task"/> once after <paramref name="seconds"/> of scaled time, as a routine of
    /// <paramref name="owner"/>; the call never happens if the owner is disabled or destroyed before then.</summary>
    public static Routine Schedule(Component owner, float seconds, Action task) =>
        owner.StartRoutine(Delayed(seconds, task));

    private static IEnumerator Delayed(float seconds, Action task)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
        task();
    }
}
