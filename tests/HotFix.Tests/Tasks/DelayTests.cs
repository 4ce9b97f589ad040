/*
 * Checks that TimeHelper.Delay runs its action on the thread that drives the engine and passes the
 * action's error on through the task. RunDelay starts an engine, pumps frames by hand until the
 * task ends, and only then hands it to the check.
 */
using HotFix_Orvane;
using Orvane.Engine;

namespace Orvane.HotFix.Tests.Tasks;

public class DelayTests
{
    private static void RunDelay(Action act, Action<Task, int> check)
    {
        var directory = Path.Combine(Path.GetTempPath(), "orvane-delay-" + Guid.NewGuid().ToString("N"));
        var engine = EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = directory, WriteLogFile = false });
        try
        {
            var task = TimeHelper.Delay(20, act);
            Assert.False(task.IsCompleted);
            // The limit stops a delay that never ends from hanging the test: 5000 sleeps of 2 ms
            // are at least ten seconds.
            for (var i = 0; i < 5000 && !task.IsCompleted; i++)
            {
                Thread.Sleep(2);
                engine.RunFrame(0.016f);
            }
            check(task, Environment.CurrentManagedThreadId);
        }
        finally
        {
            engine.Shutdown();
            Directory.Delete(directory, true);
        }
    }

    [Fact]
    public void Delay_calls_the_action_on_the_engine_thread_after_the_wait()
    {
        int? ranOn = null;
        RunDelay(() => ranOn = Environment.CurrentManagedThreadId, (task, mainThread) =>
        {
            Assert.True(task.IsCompletedSuccessfully);
            Assert.Equal(mainThread, ranOn);
        });
    }

    [Fact]
    public void Delay_hands_an_error_of_the_action_to_the_awaiter()
    {
        var error = new InvalidOperationException("late");
        RunDelay(() => throw error, (task, _) =>
        {
            Assert.True(task.IsFaulted);
            // The task wraps the error in an AggregateException, so the thrown object is its
            // InnerException.
            Assert.Same(error, task.Exception!.InnerException);
        });
    }
}
