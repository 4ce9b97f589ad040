namespace Orvane.Engine.Assets;

/// <summary>
/// The address-based asset system. Loads read and decode on a worker thread and complete on the
/// main thread during a frame (the engine's asset-completion phase). Loads of one address share
/// one object and one reference count: every handle holds one reference, and the object is
/// unloaded when the last one is released. Unknown addresses and wrong types give failed
/// handles whose error names the address; nothing is thrown for them.
/// </summary>
public static class AssetSystem
{
    private static readonly Lock s_gate = new();
    private static readonly Dictionary<string, AssetDecoder> s_decoders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, LoadEntry> s_entries = new(StringComparer.Ordinal);
    private static readonly Dictionary<object, LoadEntry> s_byAsset = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<object, AssetHandle<SceneObject>> s_instances = new(ReferenceEqualityComparer.Instance);
    private static AssetCatalog? s_catalog;
    private static bool s_catalogGiven;

    static AssetSystem()
    {
        foreach (var decoder in BuiltInDecoders.All)
        {
            s_decoders[decoder.TypeName] = decoder;
        }
    }

    /// <summary>The catalog in use: the one <see cref="Initialize"/> gave, else the catalog of the
    /// engine's assets directory (read again when a later engine run uses another directory).</summary>
    public static AssetCatalog Catalog
    {
        get
        {
            lock (s_gate)
            {
                return CurrentCatalog();
            }
        }
    }

    /// <summary>Uses this catalog from now on and forgets every loaded asset (without unloading
    /// them); for start-up and tests.</summary>
    public static void Initialize(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        lock (s_gate)
        {
            s_catalog = catalog;
            s_catalogGiven = true;
            s_entries.Clear();
            s_byAsset.Clear();
            s_instances.Clear();
        }
    }

    // Tests: forget the catalog and every load, back to the engine's own catalog.
    internal static void Reset()
    {
        lock (s_gate)
        {
            s_catalog = null;
            s_catalogGiven = false;
            s_entries.Clear();
            s_byAsset.Clear();
            s_instances.Clear();
        }
    }

    /// <summary>Adds or replaces the decoder of a catalog type name (for example "SkeletonData").</summary>
    public static void RegisterDecoder(AssetDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        lock (s_gate)
        {
            s_decoders[decoder.TypeName] = decoder;
        }
    }

    /// <summary>Starts loading the asset at the address as a T. The handle completes on the main
    /// thread during a frame, also when the asset is already loaded. Never throws for a bad
    /// address or type: the handle fails with an <see cref="AssetLoadException"/> instead.</summary>
    /// <exception cref="ArgumentNullException">No address.</exception>
    public static AssetHandle<T> LoadAssetAsync<T>(string address) where T : class
    {
        ArgumentNullException.ThrowIfNull(address);
        var handle = new AssetHandle<T>(address);
        object? ready = null;
        Exception? error = null;
        lock (s_gate)
        {
            var catalog = CurrentCatalog();
            if (!catalog.TryGetEntry(address, out var catalogEntry))
            {
                error = new AssetLoadException(address, $"Unknown asset address '{address}': it is not in the catalog.");
            }
            else if (!s_decoders.TryGetValue(catalogEntry.Type, out var decoder))
            {
                error = new AssetLoadException(address, $"Asset '{address}' has type '{catalogEntry.Type}', which no decoder reads.");
            }
            else if (!typeof(T).IsAssignableFrom(decoder.AssetType))
            {
                error = new AssetLoadException(address, $"Asset '{address}' is a {decoder.AssetType.Name}, not a {typeof(T).Name}.");
            }
            else if (s_entries.TryGetValue(address, out var shared))
            {
                shared.ReferenceCount++;
                handle.Entry = shared;
                if (shared.Asset is not null)
                {
                    ready = shared.Asset;
                }
                else
                {
                    shared.Waiting.Add(handle);
                }
            }
            else
            {
                var entry = new LoadEntry(catalogEntry, decoder, new AssetSource(catalog, catalogEntry)) { ReferenceCount = 1 };
                entry.Waiting.Add(handle);
                handle.Entry = entry;
                s_entries[address] = entry;
                entry.Work = Task.Run(() => decoder.Decode(entry.Source));
                // Posted from the worker that decoded, not from a second pool work item.
                entry.Work.ContinueWith(_ => EngineRuntime.Post(() => Finish(entry)), CancellationToken.None,
                    TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
        }
        if (error is not null)
        {
            EngineLog.Error(error.Message);
            handle.CompleteLater(null, error);
        }
        else if (ready is not null)
        {
            handle.CompleteLater((T)ready, null);
        }
        return handle;
    }

    /// <summary>Loads the scene-object template at the address and completes with a new,
    /// independent instance of it under <paramref name="parent"/>. Releasing the handle (or the
    /// instance) destroys the instance and gives back the template's reference.</summary>
    public static AssetHandle<SceneObject> InstantiateAsync(string address, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        var instanceHandle = new AssetHandle<SceneObject>(address);
        var templateHandle = LoadAssetAsync<SceneObject>(address);
        instanceHandle.TemplateHandle = templateHandle;
        templateHandle.Completed += template =>
        {
            if (!instanceHandle.IsValid)
            {
                return;
            }
            if (template.Status != AssetStatus.Succeeded || template.Result is null)
            {
                instanceHandle.Fail(template.OperationException ?? new AssetLoadException(address, $"Asset '{address}' failed to load."));
                return;
            }
            try
            {
                var instance = SceneTemplates.Instantiate(template.Result, parent);
                lock (s_gate)
                {
                    s_instances[instance] = instanceHandle;
                }
                instanceHandle.Succeed(instance);
            }
            catch (Exception e)
            {
                instanceHandle.Fail(new AssetLoadException(address, $"Instantiating '{address}' failed: {e.Message}", e));
            }
        };
        return instanceHandle;
    }

    /// <summary>Gives back the handle's reference (for an instantiation: destroys the instance).
    /// A second release of the same handle only logs a warning.</summary>
    public static void Release<T>(AssetHandle<T> handle) where T : class
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (!handle.IsValid)
        {
            EngineLog.Warning($"Asset handle for '{handle.Address}' was already released.");
            return;
        }
        handle.Abandon();
        if (handle.TemplateHandle is { } template)
        {
            if (handle.Result is SceneObject instance)
            {
                lock (s_gate)
                {
                    s_instances.Remove(instance);
                }
                if (!instance.IsDestroyed)
                {
                    SceneObject.Destroy(instance);
                }
            }
            Release(template);
            return;
        }
        if (handle.Entry is { } entry)
        {
            LoadEntry? unload;
            lock (s_gate)
            {
                entry.Waiting.Remove(handle);
                unload = DropReference(entry);
            }
            Unload(unload);
        }
    }

    /// <summary>Gives back one reference of an object this system loaded (or destroys an instance
    /// it made). False when the object did not come from this system or is no longer held.</summary>
    public static bool Release(object loadedAsset)
    {
        ArgumentNullException.ThrowIfNull(loadedAsset);
        AssetHandle<SceneObject>? instanceHandle;
        LoadEntry? unload = null;
        lock (s_gate)
        {
            if (!s_instances.TryGetValue(loadedAsset, out instanceHandle))
            {
                if (!s_byAsset.TryGetValue(loadedAsset, out var entry))
                {
                    return false;
                }
                unload = DropReference(entry);
            }
        }
        if (instanceHandle is not null)
        {
            Release(instanceHandle);
        }
        Unload(unload);
        return true;
    }

    /// <summary>How many references the system holds for the address (0 when not loaded).</summary>
    public static int GetReferenceCount(string address)
    {
        lock (s_gate)
        {
            return s_entries.TryGetValue(address, out var entry) ? entry.ReferenceCount : 0;
        }
    }

    // Main thread: run the pending completion of this handle's load now.
    internal static void CompleteNow<T>(AssetHandle<T> handle) where T : class
    {
        if (handle.TemplateHandle is { } template)
        {
            CompleteNow(template);
            return;
        }
        if (handle.RunPending() || handle.Entry is not { Work: { } work } entry)
        {
            return;
        }
        try
        {
            work.Wait();
        }
        catch (AggregateException)
        {
            // The failure is reported through the handle by Finish.
        }
        Finish(entry);
    }

    private static void Finish(LoadEntry entry)
    {
        lock (s_gate)
        {
            if (entry.IsFinished)
            {
                return;
            }
            entry.IsFinished = true;
        }
        object? asset = null;
        Exception? error = null;
        var isFinal = entry.Decoder.Finish is null;
        try
        {
            asset = entry.Work!.GetAwaiter().GetResult();
            if (entry.Decoder.Finish is { } finish && !entry.IsAbandoned)
            {
                asset = finish(asset, entry.Source);
                isFinal = true;
            }
        }
        catch (Exception e)
        {
            error = e as AssetLoadException
                    ?? new AssetLoadException(entry.Address, $"Loading asset '{entry.Address}' ({entry.CatalogEntry.Type}) from '{entry.CatalogEntry.File}' failed: {e.Message}", e);
        }
        List<IAssetCompletion> waiting;
        var abandoned = false;
        lock (s_gate)
        {
            waiting = [.. entry.Waiting];
            entry.Waiting.Clear();
            if (entry.IsAbandoned)
            {
                abandoned = true;
            }
            else if (error is null)
            {
                entry.Asset = asset;
                s_byAsset[asset!] = entry;
            }
            else
            {
                entry.Error = error;
                if (s_entries.TryGetValue(entry.Address, out var current) && ReferenceEquals(current, entry))
                {
                    // A failed load is not kept: a later load of the address tries again.
                    s_entries.Remove(entry.Address);
                }
            }
        }
        if (abandoned)
        {
            // Nobody wants it any more; free a finished asset (a worker-stage result holds nothing).
            if (asset is not null && isFinal)
            {
                entry.Asset = asset;
                Unload(entry);
            }
            return;
        }
        if (error is not null)
        {
            EngineLog.Error(error.Message);
            foreach (var dependency in entry.Source.Dependencies)
            {
                Release(dependency);
            }
        }
        foreach (var handle in waiting)
        {
            if (error is null)
            {
                handle.Succeed(asset!);
            }
            else
            {
                handle.Fail(error);
            }
        }
    }

    // Under the lock; returns the entry when its last reference went and it must be unloaded.
    private static LoadEntry? DropReference(LoadEntry entry)
    {
        if (entry.ReferenceCount <= 0)
        {
            return null;
        }
        entry.ReferenceCount--;
        if (entry.ReferenceCount > 0)
        {
            return null;
        }
        if (s_entries.TryGetValue(entry.Address, out var current) && ReferenceEquals(current, entry))
        {
            s_entries.Remove(entry.Address);
        }
        if (entry.Asset is null)
        {
            // Still loading (or finishing): the completion frees what it made.
            entry.IsAbandoned = true;
            return null;
        }
        s_byAsset.Remove(entry.Asset);
        return entry;
    }

    private static void Unload(LoadEntry? entry)
    {
        if (entry?.Asset is not { } asset)
        {
            return;
        }
        try
        {
            entry.Decoder.Unload?.Invoke(asset);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        foreach (var dependency in entry.Source.Dependencies)
        {
            Release(dependency);
        }
    }

    // Under the lock.
    private static AssetCatalog CurrentCatalog()
    {
        if (s_catalog is not null && (s_catalogGiven || s_catalog.RootDirectory == Path.GetFullPath(Application.DataPath)))
        {
            return s_catalog;
        }
        s_entries.Clear();
        s_byAsset.Clear();
        s_instances.Clear();
        return s_catalog = LoadDefaultCatalog();
    }

    private static AssetCatalog LoadDefaultCatalog()
    {
        var directory = Application.DataPath;
        if (File.Exists(Path.Combine(directory, AssetCatalog.FileName)))
        {
            return AssetCatalog.Load(directory);
        }
        EngineLog.Warning($"No asset catalog in {directory}; every address is unknown.");
        return AssetCatalog.Empty(directory);
    }
}
