namespace Pellam;

/// <summary>One delivery of a named notification with its optional body.</summary>
public sealed class Notice
{
    public Notice(string name, object? body = null)
    {
        this.name = name;
        this.body = body;
    }

    public string name { get; }

    public object? body { get; }

    public override string ToString() => body is null ? $"Notice {name}" : $"Notice {name}: {body}";
}
