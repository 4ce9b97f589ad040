/*
 * Carries a request that callers build up step by step: each setter changes this same instance and
 * returns it, so calls can be chained. The getter methods read the properties those setters write.
 */
namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.content.Intent": an action, flags, a data address and text extras.</summary>
[AndroidClass("android.content.Intent")]
public sealed class Intent
{
    private readonly Dictionary<string, string?> _extras = new(StringComparer.Ordinal);

    public Intent() { }

    public Intent(string? action) => Action = action;

    public string? Action { get; private set; }

    public int Flags { get; private set; }

    public Uri? Data { get; private set; }

    /// <summary>
    /// Merges with the flags already present, whereas SetFlags replaces them: after 0x1, adding
    /// 0x10 gives 0x11, but setting 0x10 leaves 0x10.
    /// </summary>
    public Intent AddFlags(int flags)
    {
        Flags |= flags;
        return this;
    }

    public Intent SetFlags(int flags)
    {
        Flags = flags;
        return this;
    }

    public Intent SetData(Uri? data)
    {
        Data = data;
        return this;
    }

    public Intent SetAction(string? action)
    {
        Action = action;
        return this;
    }

    public Intent PutExtra(string name, string? value)
    {
        lock (_extras)
        {
            _extras[name] = value;
        }
        return this;
    }

    /// <summary>
    /// Null means either that the name was never put or that null was stored under it.
    /// </summary>
    public string? GetStringExtra(string name)
    {
        lock (_extras)
        {
            return _extras.GetValueOrDefault(name);
        }
    }

    public string? GetAction() => Action;

    public int GetFlags() => Flags;

    public Uri? GetData() => Data;

    public override string ToString() => $"Intent {{ act={Action} flg=0x{Flags:x} dat={Data} }}";
}
