namespace Orvane.Engine;

/// <summary>A packaged file offered to a loader registered with <see cref="Resources.RegisterLoader{T}"/>.</summary>
public sealed class ResourceFile
{
    private byte[]? _bytes;

    internal ResourceFile(string name, string path)
    {
        Name = name;
        FilePath = path;
    }

    /// <summary>The name it was asked for (without extension).</summary>
    public string Name { get; }

    /// <summary>Full path of the file.</summary>
    public string FilePath { get; }

    /// <summary>The extension including the dot, lower case ("" for none).</summary>
    public string Extension => Path.GetExtension(FilePath).ToLowerInvariant();

    /// <summary>The file's bytes (read once).</summary>
    public byte[] ReadBytes() => _bytes ??= File.ReadAllBytes(FilePath);

    /// <summary>The file as UTF-8 text.</summary>
    public string ReadText() => Resources.DecodeText(ReadBytes());
}
