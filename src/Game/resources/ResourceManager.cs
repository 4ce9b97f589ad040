using Orvane.Engine.Assets;

/// <summary>
/// Loads assets by address through the asset system and shares each one among its users with
/// reference counts taken on behalf of a group and a sub group. An address is loaded once however
/// many users take it; its handle goes back to the asset system when its total count reaches 0.
/// Main thread only.
/// </summary>
public class ResourceManager
{
    /// <summary>The process-wide manager.</summary>
    public static readonly ResourceManager Instance = new();

    /// <summary>One entry per loaded address.</summary>
    protected internal readonly Dictionary<string, AssetRef> assets = new(StringComparer.Ordinal);

    /// <summary>The sub groups of each group that have entries listed under them (no duplicates).</summary>
    protected internal readonly Dictionary<uint, List<uint>> lookupTable = new();

    /// <summary>The entries first loaded under each group and sub group, by <see cref="Makekey"/>.</summary>
    protected internal readonly Dictionary<long, List<AssetRef>> assetsTable = new();

    protected internal ResourceManager()
    {
    }

    /// <summary>
    /// Takes a reference to the asset at <paramref name="path"/> for the group and sub group and
    /// hands it to <paramref name="callback"/>: at once when it is loaded, else when its load
    /// completes. The first use of an address starts its load and lists it under the pair.
    /// </summary>
    /// <exception cref="ArgumentNullException">No address.</exception>
    public void LoadAssetAsync<T>(string? path, Action<T?>? callback, uint group, uint subGroup) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        if (assets.TryGetValue(path, out var entry))
        {
            // A shared reference: counted under the pair but not listed in the tables.
            entry.Count.IncRef(group, subGroup, 1);
            if (entry.IsCompleted())
            {
                callback?.Invoke(entry.GetAsset<T>());
            }
            else
            {
                entry.AddComplete(callback);
            }
            return;
        }
        var created = new AssetRef<T>(AssetSystem.LoadAssetAsync<T>(path), true) { Path = path };
        created.AddComplete(callback);
        Track(created, group, subGroup);
    }

    /// <summary>
    /// Takes a reference to the asset at <paramref name="path"/> for the group and sub group and
    /// returns it, loading it now when it is not loaded yet. Null when the load failed, when the
    /// asset is of another type, or while an earlier asynchronous load of it is still running.
    /// </summary>
    /// <exception cref="ArgumentNullException">No address.</exception>
    public T? LoadAssetSync<T>(string? path, uint group, uint subGroup) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        if (assets.TryGetValue(path, out var entry))
        {
            entry.Count.IncRef(group, subGroup, 1);
            return entry.GetAsset<T>();
        }
        var handle = AssetSystem.LoadAssetAsync<T>(path);
        handle.WaitForCompletion();
        var created = new AssetRef<T>(handle, false) { Path = path };
        Track(created, group, subGroup);
        return created.GetAsset<T>();
    }

    /// <summary>Gives back one reference of the group and sub group; an address that is not
    /// loaded is ignored.</summary>
    public void Release(string? path, uint group, uint subGroup)
    {
        if (path is null || !assets.TryGetValue(path, out var entry))
        {
            return;
        }
        entry.Count.DecRef(group, subGroup, 1);
        RemoveLookupTable(entry, group, subGroup);
        if (entry.Count.TotalCount > 0)
        {
            return;
        }
        entry.Release();
        assets.Remove(path);
        RemoveAssetsTable(entry, group, subGroup);
        Unlist(entry);
    }

    /// <summary>Gives back every reference the group holds on the assets listed under its sub groups.</summary>
    public void ReleaseAll(uint group)
    {
        if (!lookupTable.TryGetValue(group, out var subGroups))
        {
            return;
        }
        var snapshot = subGroups.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            ReleaseAll(Makekey(group, snapshot[i]), true);
        }
        lookupTable.Remove(group);
    }

    /// <summary>Gives back every reference the sub group holds on the assets listed under it.</summary>
    public void ReleaseAll(uint group, uint subGroup) => ReleaseAll(Makekey(group, subGroup), false);

    /// <summary>The key of a group and sub group: <c>subGroup | (group &lt;&lt; 16)</c>.</summary>
    protected internal static long Makekey(uint a, uint b) => b | ((long)a << 16);

    /// <summary>The group (key shifted right by 16) and sub group (low 16 bits) of a key; the same
    /// pair as went in only while the sub group is below 65536.</summary>
    protected internal static void SplitKeyValue(long key, out uint a, out uint b)
    {
        a = (uint)(key >> 16);
        b = (uint)(key & 0xFFFF);
    }

    protected void ReleaseAll(long key, bool releaseGroup)
    {
        if (!assetsTable.TryGetValue(key, out var listed))
        {
            return;
        }
        SplitKeyValue(key, out var group, out var subGroup);
        foreach (var entry in listed.ToArray())
        {
            var val = releaseGroup ? entry.Count.CountInGroup(group) : entry.Count.CountInSubGroup(group, subGroup);
            entry.Count.DecRef(group, subGroup, val);
            if (entry.Count.TotalCount < 1)
            {
                entry.Release();
                assets.Remove(entry.Path);
                listed.Remove(entry);
                entry.Listed = null;
            }
        }
        // An entry that still holds references of the group through its other sub groups stays
        // listed, so that a release of the whole group still reaches it.
        foreach (var survivor in listed.ToArray())
        {
            if (survivor.Count.CountInGroup(group) < 1)
            {
                listed.Remove(survivor);
                survivor.Listed = null;
            }
        }
        if (listed.Count == 0)
        {
            assetsTable.Remove(key);
        }
        if (!releaseGroup)
        {
            RemoveLookupTable(null, group, subGroup);
        }
    }

    /// <summary>Lists the sub group under the group unless it is there.</summary>
    protected void AddLookupTable(uint group, uint subGroup)
    {
        if (!lookupTable.TryGetValue(group, out var subGroups))
        {
            subGroups = [];
            lookupTable.Add(group, subGroups);
        }
        if (!subGroups.Contains(subGroup))
        {
            subGroups.Add(subGroup);
        }
    }

    /// <summary>
    /// Drops the sub group from the group's list once no entry listed under the pair holds a
    /// reference of the group any more, and the group once its list is empty. Judging by every
    /// entry listed under the pair rather than by the released <paramref name="asset"/> alone
    /// keeps the other assets of the pair within reach of <see cref="ReleaseAll(uint)"/>.
    /// </summary>
    protected void RemoveLookupTable(AssetRef? asset, uint group, uint subGroup)
    {
        if (!lookupTable.TryGetValue(group, out var subGroups))
        {
            return;
        }
        if (assetsTable.TryGetValue(Makekey(group, subGroup), out var listed)
            && listed.Exists(entry => entry.Count.CountInGroup(group) > 0))
        {
            return;
        }
        subGroups.Remove(subGroup);
        if (subGroups.Count == 0)
        {
            lookupTable.Remove(group);
        }
    }

    /// <summary>Appends the entry to the list of the pair's key.</summary>
    protected void AddAssetsTable(AssetRef asset, uint group, uint subGroup)
    {
        var key = Makekey(group, subGroup);
        if (!assetsTable.TryGetValue(key, out var listed))
        {
            listed = [];
            assetsTable.Add(key, listed);
        }
        listed.Add(asset);
        asset.Listed = (group, subGroup);
    }

    /// <summary>Removes the first entry of the pair's list with the asset's address; an emptied
    /// list stays in the table.</summary>
    protected void RemoveAssetsTable(AssetRef asset, uint group, uint subGroup)
    {
        if (!assetsTable.TryGetValue(Makekey(group, subGroup), out var listed))
        {
            return;
        }
        var index = listed.FindIndex(entry => string.Equals(entry.Path, asset.Path, StringComparison.Ordinal));
        if (index >= 0)
        {
            listed.RemoveAt(index);
        }
    }

    private void Track(AssetRef entry, uint group, uint subGroup)
    {
        entry.Count.IncRef(group, subGroup, 1);
        assets.Add(entry.Path, entry);
        AddLookupTable(group, subGroup);
        AddAssetsTable(entry, group, subGroup);
    }

    // A released entry also leaves the list of its first load when that was another pair, so no
    // later release of that pair can release its handle again or drop a newer entry of its address.
    private void Unlist(AssetRef entry)
    {
        if (entry.Listed is { } listed)
        {
            entry.Listed = null;
            RemoveAssetsTable(entry, listed.Group, listed.SubGroup);
            RemoveLookupTable(null, listed.Group, listed.SubGroup);
        }
    }
}
