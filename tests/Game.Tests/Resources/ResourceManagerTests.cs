/*
 * Checks the manager that shares one loaded entry per address among many users. Each load adds a
 * reference under a group and sub group, while the asset system sees a single reference per entry,
 * given back when the entry's total reaches zero. The load that creates an entry also lists it in
 * assetsTable under its joined key, and lookupTable maps the group to its sub groups; group
 * releases find entries through these two tables. Asynchronous loads complete only while the
 * engine runs frames, so the tests step frames before they look at results.
 */
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Rendering;

namespace Orvane.Game.Tests.AssetLoading;

public sealed class ResourceManagerTests : IDisposable
{
    private readonly AssetEngine _engine = new();
    private readonly ResourceManager _manager = new();

    public ResourceManagerTests()
    {
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
        {
            _engine.AddText("t/" + name, "text " + name);
        }
        _engine.Add("img/blue", "Texture2D", AssetEngine.Png(2, 2));
        // The address is in the catalog but has no file behind it, so a load of it can start and
        // then fail.
        _engine.Add("t/missing", "TextAsset", [], writeFile: false);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void CallbacksWhileLoadingAndAfterCompletionEachGetTheOneAsset()
    {
        var got = new List<(string Who, TextAsset? Asset)>();
        _manager.LoadAssetAsync<TextAsset>("t/a", a => got.Add(("first", a)), 1, 1);
        _manager.LoadAssetAsync<TextAsset>("t/a", a => got.Add(("second", a)), 2, 3);
        // No callback runs inside the load call itself, which leaves time for the second request
        // to join the pending entry.
        Assert.Empty(got);
        Assert.Equal(1, AssetSystem.GetReferenceCount("t/a"));

        _engine.FramesUntil(() => got.Count == 2, "the load of t/a");
        _manager.LoadAssetAsync<TextAsset>("t/a", a => got.Add(("late", a)), 1, 1);
        // The entry is complete by now. The frames allow for a callback that is answered later,
        // and would also show one that is called twice.
        _engine.Frame();
        _engine.Frame();

        Assert.Equal(["first", "second", "late"], got.Select(g => g.Who));
        Assert.Equal("text a", got[0].Asset!.Text);
        Assert.All(got, g => Assert.Same(got[0].Asset, g.Asset));
        var entry = _manager.assets["t/a"];
        // The three loads were (1, 1), (2, 3) and (1, 1), so group 1 holds two and sub group (2,
        // 3) holds one.
        Assert.Equal((3, 2, 2, 1), (entry.Count.TotalCount, entry.Count.CountInGroup(1), entry.Count.CountInSubGroup(1, 1), entry.Count.CountInSubGroup(2, 3)));
        Assert.Equal(1, AssetSystem.GetReferenceCount("t/a"));
        // Only the first load lists the entry.
        Assert.Equal([ResourceManager.Makekey(1, 1)], _manager.assetsTable.Keys);
        Assert.Equal([1u], _manager.lookupTable.Keys);
    }

    [Fact]
    public void TheHandleGoesBackWithTheLastReferenceOnly()
    {
        LoadAll(("t/a", 1, 1), ("t/a", 1, 1));

        _manager.Release("t/a", 1, 1);
        Assert.Equal(1, _manager.assets["t/a"].Count.TotalCount);
        Assert.Equal(1, AssetSystem.GetReferenceCount("t/a"));

        _manager.Release("t/a", 1, 1);
        Assert.False(_manager.assets.ContainsKey("t/a"));
        Assert.Equal(0, AssetSystem.GetReferenceCount("t/a"));
        // A single release empties the list but leaves its key in the table, unlike a group
        // release, which removes the key as well.
        Assert.Empty(_manager.assetsTable[ResourceManager.Makekey(1, 1)]);
        Assert.Empty(_engine.Problems);
    }

    [Fact]
    public void GroupReleaseLeavesTheReferencesOfOtherGroups()
    {
        // The first load creates the entry and lists it under (1, 4). The second only adds a
        // reference for (2, 5).
        LoadAll(("t/a", 1, 4), ("t/a", 2, 5));

        _manager.ReleaseAll(1);
        Assert.Equal(0, _manager.assets["t/a"].Count.CountInGroup(1));
        Assert.Equal((1, 1, 1), Counts("t/a", 2));
        Assert.Equal(1, AssetSystem.GetReferenceCount("t/a"));

        // The second load was a shared one, never listed under group 2.
        _manager.ReleaseAll(2);
        // Group 2 has no listing, so its group release finds nothing to give back and the
        // reference must be released by address.
        Assert.Equal(1, AssetSystem.GetReferenceCount("t/a"));

        _manager.Release("t/a", 2, 5);
        Assert.Equal(0, AssetSystem.GetReferenceCount("t/a"));
        Assert.Empty(_manager.assets);
        Assert.Empty(_engine.Problems);
    }

    [Fact]
    public void GroupReleaseFreesEverySubGroupOnceAndForgetsTheGroup()
    {
        LoadAll(("t/a", 7, 1), ("t/b", 7, 1), ("t/c", 7, 2), ("t/d", 7, 2), ("t/e", 8, 1));

        // Two sub groups with two assets each: the release has to walk all of the group's sub
        // groups while it removes them from the tables.
        _manager.ReleaseAll(7);

        Assert.All(new[] { "t/a", "t/b", "t/c", "t/d" }, a => Assert.Equal(0, AssetSystem.GetReferenceCount(a)));
        Assert.Equal(["t/e"], _manager.assets.Keys);
        Assert.Equal([ResourceManager.Makekey(8, 1)], _manager.assetsTable.Keys);
        Assert.Equal([8u], _manager.lookupTable.Keys);
        Assert.Empty(_engine.Problems); // no handle was released twice
    }

    [Fact]
    public void SubGroupReleaseLeavesTheOtherSubGroupsOfTheGroup()
    {
        // t/a is taken twice in the same sub group, so one release of (7, 1) must drop both
        // references, or the entry would stay.
        LoadAll(("t/a", 7, 1), ("t/a", 7, 1), ("t/b", 7, 1), ("t/c", 7, 2));

        _manager.ReleaseAll(7, 1);

        Assert.Equal(["t/c"], _manager.assets.Keys);
        Assert.Equal((0, 0), (AssetSystem.GetReferenceCount("t/a"), AssetSystem.GetReferenceCount("t/b")));
        Assert.False(_manager.assetsTable.ContainsKey(ResourceManager.Makekey(7, 1)));
        // Only the released sub group leaves the lookup. Group 7 has to stay listed, or the later
        // group release could not find t/c.
        Assert.Equal([2u], _manager.lookupTable[7]);

        _manager.ReleaseAll(7);
        Assert.Empty(_manager.assets);
        Assert.Empty(_manager.lookupTable);
        Assert.Empty(_engine.Problems);
    }

    [Fact]
    public void GroupReleaseStillReachesTheAssetsLeftInASubGroupAfterOneOfThemWasReleased()
    {
        LoadAll(("t/a", 3, 1), ("t/b", 3, 1));

        _manager.Release("t/a", 3, 1);
        // Sub group 1 must stay in the lookup because t/b is still listed there. Dropping it with
        // the first release would put t/b out of reach of ReleaseAll(3).
        Assert.Equal([1u], _manager.lookupTable[3]);

        _manager.ReleaseAll(3);
        Assert.Equal(0, AssetSystem.GetReferenceCount("t/b"));
        Assert.Empty(_manager.assets);
        Assert.Empty(_manager.lookupTable);
    }

    [Fact]
    public void GroupReleaseReachesTheReferencesASubGroupReleaseLeftInTheGroup()
    {
        // Listed under (3, 1); the reference of (3, 2) is a shared one.
        LoadAll(("t/a", 3, 1), ("t/a", 3, 2));

        _manager.ReleaseAll(3, 1);
        // The reference of (3, 1) is gone and that of (3, 2) remains, so total, group and sub
        // group sum are all 1.
        Assert.Equal((1, 1, 1), Counts("t/a", 3));

        // The entry was listed under (3, 1) alone, and that sub group has already been released.
        // The group release must still find the entry, and leave no empty keys in either table.
        _manager.ReleaseAll(3);
        Assert.Equal(0, AssetSystem.GetReferenceCount("t/a"));
        Assert.Empty(_manager.assets);
        Assert.Empty(_manager.assetsTable);
        Assert.Empty(_manager.lookupTable);
    }

    [Fact]
    public void AnEntryFreedThroughAnotherGroupIsNotReleasedAgainByItsFirstKey()
    {
        LoadAll(("t/a", 1, 1), ("t/a", 2, 2));
        _manager.Release("t/a", 1, 1);
        _manager.Release("t/a", 2, 2); // frees the entry listed under (1, 1)
        Assert.Equal(0, AssetSystem.GetReferenceCount("t/a"));

        LoadAll(("t/a", 5, 5)); // a new entry for the same address
        var current = _manager.assets["t/a"];
        // The old listing under (1, 1) names the same address as the new entry. The new entry's
        // only reference belongs to (5, 5), so these two releases must leave it alone.
        _manager.ReleaseAll(1, 1);
        _manager.ReleaseAll(1);

        Assert.Same(current, _manager.assets["t/a"]);
        Assert.Equal(1, current.Count.TotalCount);
        Assert.Equal(1, AssetSystem.GetReferenceCount("t/a"));
        Assert.Empty(_engine.Problems);
        // Releasing group 1 still clears its lookup, although there was nothing left to free.
        Assert.Equal([5u], _manager.lookupTable.Keys);
    }

    [Fact]
    public void ReleasingAnAddressNotLoadedOrMoreOftenThanTakenDoesNothingMore()
    {
        LoadAll(("t/a", 1, 1), ("t/b", 1, 1));

        _manager.Release("t/none", 1, 1);
        // A null address is ignored on release, while the load methods throw for it.
        _manager.Release(null, 1, 1);
        _manager.ReleaseAll(9);
        _manager.ReleaseAll(9, 9);
        Assert.Equal(["t/a", "t/b"], _manager.assets.Keys.Order());

        _manager.Release("t/a", 1, 1);
        // The first release already removed the entry, so this one finds no address. The count of
        // t/b shows that nothing else in the sub group was touched.
        _manager.Release("t/a", 1, 1);
        Assert.Equal(0, AssetSystem.GetReferenceCount("t/a"));
        Assert.Equal(1, AssetSystem.GetReferenceCount("t/b"));
        Assert.Empty(_engine.Problems);
    }

    [Fact]
    public void ReleasingWhileLoadingDropsTheCallbacksAndALaterLoadStartsAgain()
    {
        var calls = 0;
        _manager.LoadAssetAsync<TextAsset>("t/a", _ => calls++, 1, 1);
        // This takes the total to zero before the load completes, so the entry goes away together
        // with its waiting callback.
        _manager.Release("t/a", 1, 1);
        // The frames give the abandoned load time to complete, which would expose a callback that
        // is still attached.
        for (var i = 0; i < 5; i++)
        {
            _engine.Frame();
        }
        Assert.Equal(0, calls);
        Assert.Equal(0, AssetSystem.GetReferenceCount("t/a"));

        LoadAll(("t/a", 1, 1));
        Assert.Equal(1, AssetSystem.GetReferenceCount("t/a"));
        // The new entry does not inherit the callback of the dropped one.
        Assert.Equal(0, calls);
        Assert.Empty(_engine.Problems);
    }

    [Fact]
    public void AFailedLoadThrowsFromItsCompletionAndStaysUncompleted()
    {
        var calls = 0;
        _manager.LoadAssetAsync<TextAsset>("t/missing", _ => calls++, 1, 1);
        // The exception is raised in the completion, during a frame, so it reaches the engine log
        // and not the code that called LoadAssetAsync.
        _engine.FramesUntil(() => _engine.Log.Entries.Any(e => e.Level == LogLevel.Exception), "the failure");

        var thrown = _engine.Log.Entries.Single(e => e.Level == LogLevel.Exception).Text;
        Assert.StartsWith("System.InvalidOperationException: Load Resource Failed: ", thrown);
        Assert.Contains("t/missing", thrown);

        // The second request joins the failed entry. Its reference is counted, giving 2, but its
        // callback is not called, so users of a failed address get no answer and still hold
        // references.
        _manager.LoadAssetAsync<TextAsset>("t/missing", _ => calls++, 2, 2);
        for (var i = 0; i < 5; i++)
        {
            _engine.Frame();
        }
        Assert.Equal(0, calls);
        Assert.False(_manager.assets["t/missing"].IsCompleted());
        Assert.Equal(2, _manager.assets["t/missing"].Count.TotalCount);
    }

    [Fact]
    public void SyncLoadReturnsTheAssetAtOnceAndSharesIt()
    {
        var first = _manager.LoadAssetSync<TextAsset>("t/a", 1, 1);
        Assert.Equal("text a", first!.Text);

        var second = _manager.LoadAssetSync<TextAsset>("t/a", 2, 1);
        TextAsset? fromAsync = null;
        // No frame runs between this call and the assertions, so the callback must be called
        // inside LoadAssetAsync.
        _manager.LoadAssetAsync<TextAsset>("t/a", a => fromAsync = a, 3, 1);

        Assert.Same(first, second);
        Assert.Same(first, fromAsync); // completed entries answer at once
        Assert.Equal(3, _manager.assets["t/a"].Count.TotalCount);
        Assert.Equal(1, AssetSystem.GetReferenceCount("t/a"));
        // A failed synchronous load returns null and does not throw, unlike the completion of an
        // asynchronous one.
        Assert.Null(_manager.LoadAssetSync<TextAsset>("t/missing", 1, 1));
    }

    [Fact]
    public void SyncLoadOfAnAddressStillLoadingGivesTheCurrentResultAndKeepsTheCallbacks()
    {
        TextAsset? fromAsync = null;
        _manager.LoadAssetAsync<TextAsset>("t/a", a => fromAsync = a, 1, 1);

        // The call does not wait for the pending load: the result so far is null. It still takes a
        // reference for (1, 2), which the caller must give back.
        Assert.Null(_manager.LoadAssetSync<TextAsset>("t/a", 1, 2));

        // The earlier callback must survive the synchronous call and receive the asset when the
        // load completes.
        _engine.FramesUntil(() => fromAsync is not null, "the load of t/a");
        Assert.Equal(2, _manager.assets["t/a"].Count.TotalCount);
    }

    [Fact]
    public void CallbacksOfAnotherTypeGetTheAssetAsThatTypeOrNull()
    {
        object? asObject = null;
        Texture2D? asTexture = null;
        var textureCalls = 0;
        // A null callback is allowed. This call starts the load and fixes the loaded type as
        // TextAsset for the requests that follow.
        _manager.LoadAssetAsync<TextAsset>("t/a", null, 1, 1);
        _manager.LoadAssetAsync<object>("t/a", a => asObject = a, 1, 1);
        _manager.LoadAssetAsync<Texture2D>("t/a", t => (asTexture, textureCalls) = (t, textureCalls + 1), 1, 1);

        _engine.FramesUntil(() => asObject is not null, "the load of t/a");

        Assert.Equal("text a", Assert.IsType<TextAsset>(asObject).Text);
        // A type that does not fit gets its callback once, with null, so callers must expect null
        // even after a successful load.
        Assert.Equal((null, 1), (asTexture, textureCalls));
        Assert.Same(asObject, _manager.LoadAssetSync<object>("t/a", 1, 1));
        Assert.Null(_manager.LoadAssetSync<Texture2D>("t/a", 1, 1));
    }

    [Fact]
    public void AFailingCallbackDoesNotKeepTheOthersFromTheAsset()
    {
        var got = new List<string>();
        // The failing handler is registered first on purpose: its exception must be logged without
        // stopping the handlers behind it or the completion of the entry.
        _manager.LoadAssetAsync<TextAsset>("t/a", _ => throw new InvalidDataException("bad handler"), 1, 1);
        _manager.LoadAssetAsync<TextAsset>("t/a", a => got.Add(a!.Text), 1, 1);

        _engine.FramesUntil(() => got.Count == 1, "the second callback");

        Assert.Contains(_engine.Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("bad handler"));
        Assert.True(_manager.assets["t/a"].IsCompleted());
    }

    [Fact]
    public void NoAddressIsRefused()
    {
        Assert.Throws<ArgumentNullException>(() => _manager.LoadAssetAsync<TextAsset>(null, _ => { }, 1, 1));
        Assert.Throws<ArgumentNullException>(() => _manager.LoadAssetSync<TextAsset>(null, 1, 1));
        // The address is refused before an entry is made, so the failed calls leave nothing to
        // release.
        Assert.Empty(_manager.assets);
    }

    /// <summary>
    /// Reads the counts of one entry at three levels, so a test can see that they agree. The
    /// address must be loaded, or the lookup throws. A group without a node gives zero for both of
    /// its counts.
    /// </summary>
    private (int Total, int InGroup, int InSubGroupOfGroup) Counts(string address, uint group)
    {
        var count = _manager.assets[address].Count;
        var sub = count.childs.TryGetValue(group, out var node) ? node.childs.Values.Sum(c => c.count) : 0;
        return (count.TotalCount, count.CountInGroup(group), sub);
    }

    /// <summary>
    /// Loads the addresses as TextAsset and runs frames until each request has been answered. An
    /// address may appear more than once: pending counts requests, and each one takes its own
    /// reference. The order matters, because the first request for an address decides the key it is
    /// listed under.
    /// </summary>
    private void LoadAll(params (string Address, uint Group, uint SubGroup)[] loads)
    {
        var pending = loads.Length;
        foreach (var (address, group, subGroup) in loads)
        {
            // The count falls only after the check, so a load that gives null is not taken for a
            // finished one.
            _manager.LoadAssetAsync<TextAsset>(address, a => { Assert.NotNull(a); pending--; }, group, subGroup);
        }
        _engine.FramesUntil(() => pending == 0, "the loads");
    }
}
