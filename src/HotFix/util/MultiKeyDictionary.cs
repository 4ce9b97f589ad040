namespace HotFix_Orvane;

/// <summary>A map from <typeparamref name="K1"/> to a map from <typeparamref name="K2"/> to <typeparamref name="V"/>.</summary>
public class MultiKeyDictionary<K1, K2, V> : Dictionary<K1, Dictionary<K2, V>>
    where K1 : notnull
    where K2 : notnull
{
    /// <summary>The inner map for <paramref name="key1"/>, created and stored when missing.</summary>
    public new Dictionary<K2, V> this[K1 key1]
    {
        get
        {
            if (!TryGetValue(key1, out var inner))
            {
                inner = new Dictionary<K2, V>();
                Add(key1, inner);
            }

            return inner;
        }
        set => base[key1] = value;
    }

    /// <summary>True when <paramref name="key1"/> is present and its inner map has <paramref name="key2"/>.</summary>
    public bool ContainsKey(K1 key1, K2 key2) => TryGetValue(key1, out var inner) && inner.ContainsKey(key2);
}
