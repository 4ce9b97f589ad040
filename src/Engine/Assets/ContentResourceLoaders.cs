using System.Runtime.CompilerServices;
using Orvane.Engine.Audio;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Assets;

// Packaged resources of the content types: pictures as textures or whole-picture sprites, WAV
// and Ogg files as audio clips. A file of another kind gives null, and so does a damaged one
// (logged with its path).
internal static class ContentResourceLoaders
{
#pragma warning disable CA2255 // Registered once when the engine assembly loads, before any resource is read.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader(file => Read(file, ".png", ".jpg", ".jpeg") is { } bytes ? Decode(file, () => Texture2D.LoadPng(bytes, file.Name)) : null);
        Resources.RegisterLoader(file => Read(file, ".png", ".jpg", ".jpeg") is { } bytes ? Decode(file, () => Sprite.Create(Texture2D.LoadPng(bytes, file.Name))) : null);
        Resources.RegisterLoader(file => Read(file, ".wav", ".ogg") is { } bytes ? Decode(file, () => AudioClip.Load(bytes, file.Name)) : null);
    }

    private static byte[]? Read(ResourceFile file, params string[] extensions)
        => Array.IndexOf(extensions, file.Extension) >= 0 ? file.ReadBytes() : null;

    private static T? Decode<T>(ResourceFile file, Func<T> decode) where T : class
    {
        try
        {
            return decode();
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error($"Resource {file.FilePath}: {e.Message}");
            return null;
        }
    }
}
