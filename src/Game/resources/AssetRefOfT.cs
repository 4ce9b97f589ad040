using Orvane.Engine;
using Orvane.Engine.Assets;

/// <summary>An <see cref="AssetRef"/> over a load of type <typeparamref name="T"/>.</summary>
public class AssetRef<T> : AssetRef where T : class
{
    protected readonly AssetHandle<T> handle;

    /// <summary>The combined callbacks waiting for the asset, or null.</summary>
    protected Action<T?>? complete;

    /// <summary>Wraps the handle; with <paramref name="async"/> the callbacks are called when it completes.</summary>
    public AssetRef(AssetHandle<T> handle, bool async)
    {
        ArgumentNullException.ThrowIfNull(handle);
        this.handle = handle;
        if (async)
        {
            handle.Completed += AsyncLoadComplete;
        }
    }

    /// <summary>The asset system's handle of the load.</summary>
    public AssetHandle<T> Handle => handle;

    protected override AssetStatus HandleStatus => handle.Status;

    protected override object? HandleResult => handle.Result;

    protected override void ReleaseHandle() => AssetSystem.Release(handle);

    public override void AddComplete<TAsset>(Action<TAsset?>? callback) where TAsset : class
    {
        if (callback is null)
        {
            return;
        }
        // Delegates combine only with their own exact type; a contravariant one (an action on
        // object for an entry of textures) is wrapped like any other type.
        if (callback.GetType() == typeof(Action<T?>))
        {
            complete += (Action<T?>)(object)callback;
        }
        else
        {
            complete += asset => callback(asset as TAsset);
        }
    }

    public override void DoComplete()
    {
        if (complete is not { } callbacks)
        {
            return;
        }
        complete = null;
        var asset = handle.Result;
        // One failing callback must not keep the others from their asset.
        foreach (var callback in callbacks.GetInvocationList())
        {
            try
            {
                ((Action<T?>)callback)(asset);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>The handle's completion: calls the callbacks on success.</summary>
    /// <exception cref="InvalidOperationException">The load failed.</exception>
    protected virtual void AsyncLoadComplete(AssetHandle<T> loaded)
    {
        if (loaded.Status == AssetStatus.Succeeded)
        {
            DoComplete();
            return;
        }
        throw new InvalidOperationException("Load Resource Failed: " + loaded.OperationException);
    }
}
