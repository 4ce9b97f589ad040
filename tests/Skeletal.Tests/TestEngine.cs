using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Backends;

namespace Orvane.Skeletal.Tests;

// A headless engine in a temp directory whose renderer records the triangle calls.
internal sealed class TestEngine : IDisposable
{
    public TestEngine()
    {
        Root = Directory.CreateTempSubdirectory("orvane-skeletal-").FullName;
        AssetsDirectory = Path.Combine(Root, "assets");
        Directory.CreateDirectory(Path.Combine(AssetsDirectory, "Resources"));
        Backend = new RecordingBackend();
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = AssetsDirectory,
            PersistentDataDirectory = Path.Combine(Root, "data"),
            Backend = Backend,
            WriteLogFile = false,
        });
        EngineLog.MessageLogged += OnLogged;
        SkeletonAsset.RegisterDecoder(); // as a host does at start-up
    }

    public string Root { get; }

    public string AssetsDirectory { get; }

    public RecordingBackend Backend { get; }

    public EngineRuntime Runtime { get; }

    public List<string> Errors { get; } = [];

    public void Frames(int count, float delta = 0.02f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(delta);
        }
    }

    /// <summary>Copies the hero's files into the temp assets and writes a catalog with extra entries.</summary>
    public void UseHeroCatalog(params string[] extraEntries)
    {
        var target = Path.Combine(AssetsDirectory, "Content", "role", "hero-pro");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(Fixtures.HeroDirectory))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
        var entries = new List<string> { """{ "address": "role/hero-pro/hero-pro_SkeletonData", "file": "Content/role/hero-pro/hero-pro_SkeletonData.json", "type": "SkeletonData" }""" };
        entries.AddRange(extraEntries);
        File.WriteAllText(Path.Combine(AssetsDirectory, AssetCatalog.FileName), $$"""{ "entries": [ {{string.Join(", ", entries)}} ] }""");
        AssetSystem.Initialize(AssetCatalog.Load(AssetsDirectory));
    }

    private void OnLogged(LogLevel level, string text)
    {
        if (level is LogLevel.Error or LogLevel.Exception)
        {
            Errors.Add(text);
        }
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLogged;
        Runtime.Shutdown();
        AssetSystem.Initialize(AssetCatalog.Empty(Root));
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed record TriangleCall(ITexture? Texture, Vertex2D[] Vertices, int[] Indices, float Dissolve);

internal sealed class RecordingBackend : IPlatformBackend, IRenderer
{
    private readonly NullBackend _inner = new(400, 400);

    public List<TriangleCall> Calls { get; } = [];

    public IWindow Window => _inner;
    public IRenderer Renderer => this;
    public IAudioDevice Audio => _inner;
    public IInputSource Input => _inner;

    public void BeginFrame(Color clear)
    {
        Calls.Clear();
        _inner.BeginFrame(clear);
    }

    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices, float dissolve = 0f)
    {
        Calls.Add(new TriangleCall(texture, vertices.ToArray(), indices.ToArray(), dissolve));
        _inner.DrawTriangles(texture, vertices, indices, dissolve);
    }

    public void DrawRect(RectF rect, Color color) => _inner.DrawRect(rect, color);
    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) => _inner.DrawTexture(texture, source, destination, tint);
    public IFont LoadFont(byte[] fontData, int baseSize) => _inner.LoadFont(fontData, baseSize);
    public void DrawText(IFont? font, string text, Vector2 position, float size, Color color) => _inner.DrawText(font, text, position, size, color);
    public Vector2 MeasureText(IFont? font, string text, float size) => _inner.MeasureText(font, text, size);
    public void PushScissor(RectF rect) => _inner.PushScissor(rect);
    public void PopScissor() => _inner.PopScissor();
    public void BeginRenderTarget(ITexture target, Color clear) => _inner.BeginRenderTarget(target, clear);
    public void EndRenderTarget() => _inner.EndRenderTarget();
    public void ReleaseTexture(ITexture texture) => _inner.ReleaseTexture(texture);
    public void EndFrame() => _inner.EndFrame();
    public void Screenshot(string path) => _inner.Screenshot(path);
}
