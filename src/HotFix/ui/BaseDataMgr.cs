namespace HotFix_Orvane;

/// <summary>Base of the data managers: one lazily created instance per class, registered in <see cref="Mgr.__dataMgrList"/>.</summary>
public class BaseDataMgr<T> : IDisposable where T : BaseDataMgr<T>, new()
{
    private static T? instance;

    /// <summary>The one instance of <typeparamref name="T"/>, created and registered on first access.</summary>
    public static T I
    {
        get
        {
            if (instance is null)
            {
                instance = new T();
                Mgr.__dataMgrList.Add(instance);
            }
            return instance;
        }
    }

    public virtual void Dispose()
    {
    }
}
