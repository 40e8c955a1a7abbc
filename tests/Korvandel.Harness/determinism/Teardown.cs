using System.Runtime.ExceptionServices;

namespace Korvandel.Tests.determinism;

/// <summary>
/// A harness's teardown, run whatever became of the run: every step runs even when one before it
/// failed, and a step that fails is reported beside the run's own failure, never in its place.
/// </summary>
/// <example>
/// <code>
/// Exception? failure = null;
/// try { ... }
/// catch (Exception e) when (Teardown.Keep(e, ref failure)) { throw; }
/// finally { Teardown.Run(failure, () => a.Dispose(), () => b.Dispose()); }
/// </code>
/// </example>
public static class Teardown
{
    /// <summary>For an exception filter: notes the run's failure and lets it go on its way (never catches).</summary>
    public static bool Keep(Exception e, ref Exception? failure)
    {
        failure = e;
        return false;
    }

    /// <summary>
    /// Runs the steps in order. Without a failure of the run, a failed step is thrown (an <see cref="AggregateException"/>
    /// of all of them when more than one failed); with one, the run's failure is thrown first in an
    /// <see cref="AggregateException"/> beside the steps' failures, so neither hides the other.
    /// </summary>
    public static void Run(Exception? failure, params Action[] steps)
    {
        var errors = new List<Exception>();
        foreach (var step in steps)
        {
            try
            {
                step();
            }
            catch (Exception e)
            {
                // A peer's own teardown is called by reflection: its error, not the call's wrapper.
                errors.Add(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
        if (errors.Count == 0)
            return;
        if (failure != null)
            throw new AggregateException("the run failed, and its teardown too", [failure, .. errors]);
        if (errors.Count == 1)
            ExceptionDispatchInfo.Throw(errors[0]);
        throw new AggregateException("the teardown failed", errors);
    }
}
