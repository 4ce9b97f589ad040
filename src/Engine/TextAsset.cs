using System.Text;

namespace Orvane.Engine;

/// <summary>A packaged file read as text and bytes.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    /// <summary>The resource name it was loaded by.</summary>
    public string Name { get; }

    /// <summary>The file's bytes.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes decoded as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => _text ??= Resources.DecodeText(Bytes);

    public override string ToString() => Text;
}
