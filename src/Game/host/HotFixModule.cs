using System.Reflection;
using Orlux;
using Orvane.Engine;

namespace Pellam;

/// <summary>
/// A hot-fix module loaded into its own collectible load context and started across it. The
/// module comes from the newest verified release ("HotFix.dll" listed in the release manifest
/// with a matching MD5) or, when the release has none or it fails to load or start, from the
/// packaged copy beside the executable.
/// </summary>
public sealed class HotFixModule
{
    /// <summary>The module's file name in a release and beside the executable.</summary>
    public const string FileName = "HotFix.dll";

    private HotFixLoadContext? _context;

    private HotFixModule(HotFixLoadContext context, Assembly assembly, IHotFixEntry entry, string source)
    {
        _context = context;
        Assembly = assembly;
        Entry = entry;
        Source = source;
    }

    /// <summary>The module's assembly (inside its own load context).</summary>
    public Assembly Assembly { get; }

    /// <summary>The module's entry object.</summary>
    public IHotFixEntry Entry { get; }

    /// <summary>Where the module came from: "release" or the packaged file's path.</summary>
    public string Source { get; }

    /// <summary>The packaged module beside the executable.</summary>
    public static string PackagedPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>
    /// Loads and starts the module of <paramref name="release"/> when it has a verified one, else
    /// (or when that one fails) the packaged module at <paramref name="packagedPath"/>. Failures
    /// are written to the engine's error log; null only when the packaged module fails too.
    /// </summary>
    public static HotFixModule? LoadAndStart(InstalledRelease? release, string? packagedPath = null)
    {
        packagedPath ??= PackagedPath;
        byte[]? downloaded = null;
        try
        {
            downloaded = release?.ReadReleaseFile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Hot-fix module of the release could not be read ({e.Message}); starting the packaged module");
        }
        if (downloaded is not null)
        {
            var module = TryLoadAndStart(downloaded, "release", release!.KeyOf(FileName));
            if (module is not null)
            {
                return module;
            }
            EngineLog.Error($"Hot-fix module of the release failed; starting the packaged module {packagedPath}");
        }
        if (!File.Exists(packagedPath))
        {
            EngineLog.Error($"Packaged hot-fix module {packagedPath} is missing; the game runs without it");
            return null;
        }
        return TryLoadAndStart(File.ReadAllBytes(packagedPath), packagedPath, packagedPath);
    }

    /// <summary>Ticks the module.</summary>
    public void Update(float deltaTime) => Entry.Update(deltaTime);

    /// <summary>Lets the module's load context go; the assembly is collected once nothing holds its objects.</summary>
    public void Unload()
    {
        _context?.Unload();
        _context = null;
    }

    private static HotFixModule? TryLoadAndStart(byte[] image, string source, string displayName)
    {
        var context = new HotFixLoadContext(source);
        try
        {
            Assembly assembly;
            using (var stream = new MemoryStream(image, writable: false))
            {
                assembly = context.LoadFromStream(stream);
            }
            var entry = CreateEntry(assembly, displayName);
            entry.Start();
            EngineLog.Info($"Hot-fix module {assembly.GetName().Name} {assembly.GetName().Version} started from {displayName}");
            return new HotFixModule(context, assembly, entry, source);
        }
        catch (Exception e)
        {
            var error = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            EngineLog.Exception(error);
            EngineLog.Error($"Hot-fix module {displayName} failed to load or start: {error.GetType().Name}: {error.Message}");
            context.Unload();
            return null;
        }
    }

    private static IHotFixEntry CreateEntry(Assembly assembly, string displayName)
    {
        var attribute = assembly.GetCustomAttribute<HotFixEntryAttribute>()
            ?? throw new InvalidOperationException($"{displayName} carries no {nameof(HotFixEntryAttribute)}; it is not a hot-fix module.");
        if (!typeof(IHotFixEntry).IsAssignableFrom(attribute.EntryType))
        {
            throw new InvalidOperationException($"{displayName}: the entry type {attribute.EntryType.FullName} does not implement {nameof(IHotFixEntry)}.");
        }
        return (IHotFixEntry)(Activator.CreateInstance(attribute.EntryType)
            ?? throw new InvalidOperationException($"{displayName}: the entry type {attribute.EntryType.FullName} could not be created."));
    }
}
