namespace Orvane.Scripting.Tests.Fixtures;

/// <summary>Callback lists that are replaced on change and match callbacks by identity.</summary>
public sealed class Scheduler
{
    private Action<float>? _updates;

    public event Action<string>? Said;

    public void ScheduleUpdate(Action<float> func) => _updates += func;

    public void UnScheduleUpdate(Action<float> func) => _updates -= func;

    public void Count(Action<int> func) => func(1);

    public void Run(float delta) => _updates?.Invoke(delta);

    public void Say(string text) => Said?.Invoke(text);

    public void Call(Action<Requester> func) => func(new Requester { Name = "passed" });
}
