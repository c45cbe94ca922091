namespace MotoKestrel.Engine;

/// <summary>Continuations of outside-service tasks, delivered on the engine's main thread.</summary>
public static class MainThreadContinuations
{
    /// <summary>
    /// Runs <paramref name="continuation"/> on the main thread of the runtime that is current now,
    /// at the start of the first frame after the task has finished (also when it already has).
    /// Nothing runs if that runtime has been disposed in the meantime.
    /// </summary>
    public static void ContinueOnMainThread(this Task task, Action<Task> continuation)
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        task.ContinueWith(t =>
        {
            if (rt.IsQuitting) return;
            rt.Post(() => continuation(t));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void ContinueOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation) =>
        ((Task)task).ContinueOnMainThread(_ => continuation(task));
}
