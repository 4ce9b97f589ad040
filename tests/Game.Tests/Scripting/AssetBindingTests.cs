/*
 * Loads assets by address from JavaScript through the script bindings, over a catalog with one
 * small asset per supported type. The usual path is a script load call, frames stepped until the
 * script's handler has counted the callback, then a check of two tallies: the ResourceManager's
 * count per group and sub-group, and the AssetSystem's reference count. Releasing must bring both
 * back to nothing. The other tests cover rejected arguments, packaged text, and the exact set of
 * members scripts may see.
 */
using System.Text;
using Microsoft.ClearScript;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Audio;
using Orvane.Engine.Rendering;
using Orvane.Game.Tests.AssetLoading;
using Orvane.Scripting;
using Orvane.Skeletal;
using Pellam;

namespace Orvane.Game.Tests.Scripting;

/// <summary>Loading by address and packaged text from a real script environment over a real catalog.</summary>
public sealed class AssetBindingTests : IDisposable
{
    /// <summary>
    /// The handler h keeps the latest asset in got and counts its calls; both are on globalThis so
    /// that the tests can read them from outside. Running this resets the counter, and its
    /// constants can be declared only once per environment, so follow-up snippets reuse A and h
    /// without it.
    /// </summary>
    private const string Prelude = """
        const N = native.Pellam;
        const A = N.AssetAddressUtils;
        const R = native.Orvane.Engine.Resources;
        globalThis.calls = 0;
        const h = a => { globalThis.got = a; globalThis.calls++; };
        """;

    private readonly AssetEngine _engine = new();
    private readonly Pellam.Game _game;

    public AssetBindingTests()
    {
        _engine.AddText("t/a", "text a")
            .Add("img/blue", "Texture2D", AssetEngine.Png(2, 2))
            .Add("img/blue-sprite", "Sprite", AssetEngine.Png(2, 2))
            .Add("snd/beep", "AudioClip", AssetEngine.Wave(8000, 800))
            .Add("mat/plain", "Material", Encoding.UTF8.GetBytes("""{ "shader": "Orvane/Sprite", "name": "plain" }"""))
            .Add("tpl/box", "SceneObject", Encoding.UTF8.GetBytes("""{ "name": "box" }"""));
        // The whole directory is copied because a skeleton is more than its data file; only that
        // data file is then listed under an address.
        _engine.CopyRepoDirectory("Content/role/hero-pro");
        _engine.List("role/hero", "Content/role/hero-pro/hero-pro_SkeletonData.json", "SkeletonData");
        // The text mixes one-byte and three-byte characters, so its length in bytes, 3 + 2 * 3 =
        // 9, differs from its 5 characters and a mix-up of the two shows. Scripts ask for it
        // without the .txt ending.
        _engine.AddResource("data/hello.txt", "hi 你好");
        Main.channel = new GameChannel { name = "test" };
        // Game.Init creates the script environment the tests use, so the property below is only
        // valid after this.
        _game = Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
    }

    public void Dispose()
    {
        _engine.Dispose();
        // The channel is static and would otherwise stay set for whichever test runs next.
        Main.channel = null!;
    }

    private ScriptEnvironment Environment => _game.ScriptEnvironment!;

    /// <summary>
    /// The last two values are the group and sub-group the reference must be booked under. Left out
    /// in the call they are 0, and a fraction is cut off, so 1.9 lands in group 1.
    /// </summary>
    [Theory]
    [InlineData("A.Load('t/a', h, 4, 2)", "t/a", typeof(TextAsset), 4u, 2u)]
    [InlineData("A.LoadObject('img/blue', h)", "img/blue", typeof(Texture2D), 0u, 0u)]
    [InlineData("A.LoadTextAsset('t/a', h, 3)", "t/a", typeof(TextAsset), 3u, 0u)]
    [InlineData("A.LoadTexture2D('img/blue', h, 4, 2)", "img/blue", typeof(Texture2D), 4u, 2u)]
    [InlineData("A.LoadSprite('img/blue-sprite', h, 1.9, 7)", "img/blue-sprite", typeof(Sprite), 1u, 7u)]
    [InlineData("A.LoadAudioClip('snd/beep', h)", "snd/beep", typeof(AudioClip), 0u, 0u)]
    [InlineData("A.LoadMaterial('mat/plain', h, 4, 2)", "mat/plain", typeof(Material), 4u, 2u)]
    [InlineData("A.LoadSceneTemplate('tpl/box', h, 4, 2)", "tpl/box", typeof(SceneObject), 4u, 2u)]
    [InlineData("A.LoadSkeletonData('role/hero', h, 4, 2)", "role/hero", typeof(SkeletonAsset), 4u, 2u)]
    public void Loaders_hand_the_asset_to_the_script_after_a_frame_and_Release_gives_it_back(
        string call, string address, Type expected, uint group, uint subGroup)
    {
        Environment.Execute(Prelude + call);
        // The handler must not run inside the load call itself when the address has not been
        // loaded before.
        Assert.Equal(0, Environment.Evaluate("calls"));

        _engine.FramesUntil(() => Environment.Evaluate("calls") is 1, call);

        // The script holds a wrapper, so it is turned back into the host object first. IsType
        // demands the exact type, not a derived one.
        Assert.IsType(expected, Environment.ToNative(Environment.Evaluate("got"), typeof(object)));
        Assert.Equal(1, ResourceManager.Instance.assets[address].Count.CountInSubGroup(group, subGroup));
        // However the manager books its groups, it holds a single reference in the asset system
        // for this address.
        Assert.Equal(1, AssetSystem.GetReferenceCount(address));

        // For group 0, sub-group 0 the short form is used, which checks that Release has the same
        // defaults as the loaders.
        Environment.Execute(group == 0 && subGroup == 0 ? $"A.Release('{address}')" : $"A.Release('{address}', {group}, {subGroup})");
        Assert.Empty(ResourceManager.Instance.assets);
        Assert.Equal(0, AssetSystem.GetReferenceCount(address));
    }

    [Fact]
    public void A_loaded_address_answers_the_next_script_loads_at_once_as_the_same_object_or_null_for_another_type()
    {
        Environment.Execute(Prelude + "A.LoadTextAsset('t/a', h, 1, 1);");
        _engine.FramesUntil(() => Environment.Evaluate("calls") is 1, "the first load");

        // The address is loaded already, so both handlers run during this call and no frame is
        // stepped before the check. Asking for a Material at a text address is no error; the
        // handler simply receives null.
        Environment.Execute("""
            const first = got;
            A.LoadObject('t/a', a => { globalThis.same = a === first; }, 2);
            A.LoadMaterial('t/a', a => { globalThis.material = a; }, 3);
            """);

        Assert.Equal(true, Environment.Evaluate("same && material === null"));
        // One reference each for groups 1, 2 and 3: the load that answered null is counted as
        // well, so it needs a release like the others.
        Assert.Equal(3, ResourceManager.Instance.assets["t/a"].Count.TotalCount);
        Assert.Equal("text a", Environment.Evaluate("got.Text"));
    }

    [Fact]
    public void ReleaseAll_and_ReleaseAsset_give_back_what_scripts_loaded()
    {
        // The three loads are spread so that each release below has something to leave alone:
        // sub-groups 1 and 2 of group 6, and group 7.
        Environment.Execute(Prelude + """
            A.LoadTextAsset('t/a', h, 6, 1);
            A.LoadTexture2D('img/blue', h, 6, 2);
            A.LoadAudioClip('snd/beep', h, 7);
            """);
        _engine.FramesUntil(() => Environment.Evaluate("calls") is 3, "the loads");

        // With two arguments only sub-group 1 of group 6 is released, so the texture in sub-group
        // 2 keeps its reference.
        Environment.Execute("A.ReleaseAll(6, 1)");
        Assert.Equal(0, AssetSystem.GetReferenceCount("t/a"));
        Assert.Equal(1, AssetSystem.GetReferenceCount("img/blue"));
        // With one argument the whole group goes, whatever the sub-group; only the sound in group
        // 7 is left.
        Environment.Execute("A.ReleaseAll(6)");
        Assert.Equal(0, AssetSystem.GetReferenceCount("img/blue"));
        Assert.Equal(["snd/beep"], ResourceManager.Instance.assets.Keys);

        // A direct load handed to the script is given back by object.
        var texture = AssetSystem.LoadAssetAsync<Texture2D>("img/blue").WaitForCompletion();
        var release = (ScriptObject)Environment.Evaluate("t => A.ReleaseAsset(t)")!;
        release.InvokeAsFunction(Environment.ToScript(texture));
        // The count was back at 0 before the direct load, so that load holds the only reference
        // and one release by object ends it.
        Assert.Equal(0, AssetSystem.GetReferenceCount("img/blue"));
    }

    [Fact]
    public void An_unknown_address_never_calls_back_and_the_failure_names_it()
    {
        Environment.Execute(Prelude + "A.LoadTextAsset('t/nowhere', h, 1, 1);");
        // No callback will come, so the reported problem is the sign that the load has ended.
        _engine.FramesUntil(() => _engine.Problems.Any(), "the failure");
        // A few more frames make sure that a callback does not turn up after the failure has been
        // reported.
        for (var i = 0; i < 3; i++)
        {
            _engine.Frame();
        }

        Assert.Equal(0, Environment.Evaluate("calls"));
        Assert.Contains(_engine.Problems, p => p.Contains("t/nowhere"));
    }

    /// <summary>
    /// The rows cover a missing or non-function handler, a group that is not a number, too many
    /// arguments, and types without a script constructor. The binding rejects them before the
    /// loader runs, so nothing is booked.
    /// </summary>
    [Theory]
    [InlineData("A.LoadTextAsset('t/a')", "invalid arguments to LoadTextAsset")]
    [InlineData("A.LoadSprite('t/a', 5)", "invalid arguments to LoadSprite")]
    [InlineData("A.LoadObject('t/a', h, 'one')", "invalid arguments to LoadObject")]
    [InlineData("A.LoadObject('t/a', h, 1, 2, 3)", "invalid arguments to LoadObject")]
    [InlineData("A.Release(3)", "invalid arguments to Release")]
    [InlineData("A.ReleaseAll()", "invalid arguments to ReleaseAll")]
    [InlineData("A.ReleaseAll('group')", "invalid arguments to ReleaseAll")]
    [InlineData("new A()", "invalid arguments to Pellam.AssetAddressUtils constructor")]
    [InlineData("new N.ResourcesExtensions()", "invalid arguments to Pellam.ResourcesExtensions constructor")]
    public void Wrong_arguments_raise_the_arguments_error_and_load_nothing(string call, string message)
    {
        var error = Assert.Throws<ScriptEngineException>(() => Environment.Execute(Prelude + call));

        Assert.Contains(message, error.Message);
        Assert.Empty(ResourceManager.Instance.assets);
    }

    /// <summary>
    /// Unlike a wrong handler or group, a key of the wrong type passes the binding's argument
    /// check. It is the host method that rejects it, which is why the message names the parameter
    /// 'path' instead of "invalid arguments".
    /// </summary>
    [Theory]
    [InlineData("A.LoadTextAsset(42, h)")]
    [InlineData("A.Load(null, h, 0, 0)")]
    public void A_key_that_is_not_text_reaches_the_script_as_a_host_error(string call)
    {
        var error = Assert.Throws<ScriptEngineException>(() => Environment.Execute(Prelude + call));

        Assert.Contains("(Parameter 'path')", error.Message);
        Assert.Contains(",stack:", error.Message);
        Assert.Empty(ResourceManager.Instance.assets);
        // The environment must stay usable after a host error, so a plain expression is evaluated
        // once more.
        Assert.Equal("fine", Environment.Evaluate("'fine'"));
    }

    /// <summary>
    /// A missing resource gives null, not an exception. The first argument of LoadBytes only stands
    /// for the extended class: null serves there as well as R. The byte row expects 9, the UTF-8
    /// size of the text.
    /// </summary>
    public static TheoryData<string, object?> PackagedText => new()
    {
        { "N.GameResource.ResourcesLoadText('data/hello')", "hi 你好" },
        { "N.GameResource.ResourcesLoadText('data/none')", null },
        { "typeof new N.GameResource().ResourcesLoadText", "undefined" },
        { "N.ResourcesExtensions.LoadText(R, 'data/hello')", "hi 你好" },
        { "N.ResourcesExtensions.LoadText(R, 'data/none')", null },
        { "N.ResourcesExtensions.LoadBytes(null, 'data/hello').Length", Encoding.UTF8.GetByteCount("hi 你好") },
        { "N.ResourcesExtensions.LoadBytes(R, 'data/none')", null },
    };

    [Theory]
    [MemberData(nameof(PackagedText))]
    public void Packaged_text_reaches_scripts_as_text_bytes_or_null(string code, object? expected)
    {
        Assert.Equal(expected, Environment.Evaluate(Prelude + code));
    }

    /// <summary>
    /// Each entry is the full list of names scripts may see on that type, so a newly bound member
    /// has to be added here too.
    /// </summary>
    public static TheoryData<string, string[]> ScriptMembers => new()
    {
        {
            nameof(AssetAddressUtils),
            [
                "Load", "LoadObject", "LoadSceneTemplate", "LoadMaterial", "LoadSprite", "LoadTexture2D", "LoadAudioClip",
                "LoadTextAsset", "LoadSkeletonData", "ReleaseAsset", "Release", "ReleaseAll",
            ]
        },
        { nameof(GameResource), ["ResourcesLoadText"] },
        { nameof(ResourcesExtensions), ["LoadText", "LoadBytes"] },
    };

    [Theory]
    [MemberData(nameof(ScriptMembers))]
    public void Scripts_see_the_listed_static_members_and_nothing_else(string type, string[] members)
    {
        // The last arm takes any other name, so a type added to ScriptMembers needs an arm of its
        // own; otherwise it would be compared with the members of ResourcesExtensions.
        var info = type switch
        {
            nameof(AssetAddressUtils) => Pellam_AssetAddressUtils_Wrap.GetRegisterInfo(),
            nameof(GameResource) => Pellam_GameResource_Wrap.GetRegisterInfo(),
            _ => Pellam_ResourcesExtensions_Wrap.GetRegisterInfo(),
        };

        // The equipment-set loader is listed once the equipment asset type is part of the game.
        if (type == nameof(AssetAddressUtils) && typeof(AssetAddressUtils).GetMethod("LoadEquipConfigAsset") is not null)
        {
            // The expected list grows only if the class really has the method, so the exact
            // comparison below holds in both cases.
            members = [.. members, "LoadEquipConfigAsset"];
        }

        // Both sides are sorted, so the order of registration does not matter, but one missing or
        // extra name fails the test.
        Assert.Equal(members.Order(), info.Methods.Keys.Select(k => k.Name).Order());
        Assert.All(info.Methods.Keys, k => Assert.True(k.IsStatic, k.Name));
        Assert.Empty(info.Properties);
        // The table above is only the registration; this asks the running script environment
        // whether each name is really callable.
        Assert.All(members, m => Assert.Equal("function", Environment.Evaluate($"typeof native.Pellam.{type}.{m}")));
    }
}
