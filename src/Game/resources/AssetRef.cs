using Orvane.Engine.Assets;

/// <summary>
/// One address loaded by <see cref="ResourceManager"/>: its load handle, the callbacks waiting for
/// it and its reference counts by group and sub group.
/// </summary>
public abstract class AssetRef
{
    /// <summary>The address the asset was loaded by; its key in the manager.</summary>
    public string Path { get; set; } = string.Empty;

    /// <summary>Total count, per-group counts one level down, per-sub-group counts two levels down.</summary>
    public RefCount Count { get; } = new();

    // The group and sub group this entry is listed under in the manager, while it is listed.
    internal (uint Group, uint SubGroup)? Listed { get; set; }

    // The engine's handles are typed, so the typed entry reaches its handle for the base class.
    protected abstract AssetStatus HandleStatus { get; }

    protected abstract object? HandleResult { get; }

    protected abstract void ReleaseHandle();

    /// <summary>Adds a callback for the loaded asset; callbacks accumulate, none changes nothing.
    /// A callback for another type receives the asset as that type, or null when it is not one.</summary>
    public abstract void AddComplete<TAsset>(Action<TAsset?>? callback) where TAsset : class;

    /// <summary>Calls the waiting callbacks once with the asset and forgets them.</summary>
    public abstract void DoComplete();

    /// <summary>True when the load has succeeded.</summary>
    public virtual bool IsCompleted() => HandleStatus == AssetStatus.Succeeded;

    /// <summary>The loaded asset as a <typeparamref name="T"/>; null while loading, after a failure
    /// or when it is of another type.</summary>
    public virtual T? GetAsset<T>() where T : class => HandleResult as T;

    /// <summary>Gives the handle back to the asset system.</summary>
    public virtual void Release() => ReleaseHandle();

    public override string ToString() => $"{GetType().Name} '{Path}' x{Count.TotalCount}";
}
