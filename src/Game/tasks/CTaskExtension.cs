namespace Orlux.Tasks;

/// <summary>Runs tasks as roots of <see cref="CTaskMgr.Instance"/>.</summary>
public static class CTaskExtension
{
    /// <summary>Runs the task with the default stop handler.</summary>
    public static CTaskHandle Run(this CTask task) => CTaskMgr.Instance.Manager.Run(task, null);

    /// <summary>Runs the task with <paramref name="onCompleted"/> as its continuation after a normal finish.</summary>
    public static CTaskHandle Run(this CTask task, Action onCompleted)
    {
        task.onFinish = onCompleted;
        return CTaskMgr.Instance.Manager.Run(task, null);
    }
}
