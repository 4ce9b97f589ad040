/*
 * Runs JavaScript in the game's own script environment to pin which equipment, melt and bone
 * members scripts can reach. The constructor sets the channel, loads the repository catalogue and
 * then creates the game, whose ScriptEnvironment both tests use. One test evaluates short
 * snippets, while the other loads assets, shares them with the script and pumps frames until its
 * callbacks have run. Dispose puts the shared static state back.
 */
using Microsoft.ClearScript;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Game.Tests.Host;
using Orvane.Scripting;
using Orvane.Skeletal;
using Pellam;

namespace Orvane.Game.Tests.Visual.Equip;

/// <summary>The equipment, melt and bone helpers as scripts see them.</summary>
public sealed class EquipScriptTests : IDisposable
{
    private const string Prelude = "const N = native.Pellam;\n";

    private readonly HostEngine _engine = new();
    private readonly Pellam.Game _game;

    public EquipScriptTests()
    {
        Main.channel = new GameChannel { name = "test" };
        AssetSystem.Initialize(AssetCatalog.Load(HostEngine.RepoAssets));
        _game = Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
    }

    public void Dispose()
    {
        // One snippet sets this static value to 0.5 and another expects 0.8, so it is restored
        // after every case to keep the result independent of their order.
        BattleUtils.duration = 0.8f;
        AssetSystem.Initialize(AssetCatalog.Empty(Path.GetTempPath()));
        _engine.Dispose();
    }

    private ScriptEnvironment Environment => _game.ScriptEnvironment!;

    /// <summary>
    /// Pairs a script expression with the value it must give. Rows expecting "undefined" pin
    /// members that scripts must not see. JavaScript's join writes null and undefined as empty
    /// text, so the unset sourceMaterial shows up as the gap in "true,,true".
    /// </summary>
    public static TheoryData<string, object?> Snippets => new()
    {
        { "const c = new N.EquipComposer(); [typeof c.Equip, typeof c.RemoveEquip, typeof c.OptimizeSkin, c.templateSkinName, c.applyPMA, c.sourceMaterial, c.cachedAttachments !== null].join()", "function,function,function,default,true,,true" },
        { "const c = new N.EquipComposer(); [typeof c.InitialSkinSkeleton, typeof c.EquipSkin, typeof c.RuntimeAtlas].join()", "undefined,undefined,undefined" },
        { "const c = new N.EquipComposer(); c.templateSkinName = 'armour'; c.applyPMA = false; c.templateSkinName + ' ' + c.applyPMA", "armour false" },
        { "const e = new N.EquipConfigAsset(); e.slot = 'knight'; e.slot + ' ' + (e.equips !== null)", "knight true" },
        { "[typeof N.EquipConfigAsset.Parse, typeof N.EquipConfigAsset.RegisterDecoder, typeof N.EquipConfigAsset.CatalogType].join()", "undefined,undefined,undefined" },
        { "Math.abs(native.BattleUtils.duration - 0.8) < 1e-6", true },
        { "native.BattleUtils.duration = 0.5; native.BattleUtils.duration === 0.5", true },
        { "native.BattleUtils.MeltSkeleton(null); typeof new native.BattleUtils()", "object" },
        { "const p = native.SkeletonUtils.GetBoneWorldPosition(null, 'root'); p.X + ',' + p.Y", "0,0" },
        { "typeof new native.SkeletonUtils().SetColor + ' ' + typeof native.SkeletonUtils.AttachmentToBone", "undefined function" },
        { "typeof N.Game.Instance.LoadSkeletonAsset", "function" },
    };

    [Theory]
    [MemberData(nameof(Snippets))]
    public void Bound_members_are_the_listed_ones(string code, object? expected)
    {
        Assert.Equal(expected, Environment.Evaluate(Prelude + code));
    }

    [Fact]
    public void A_script_loads_the_hero_by_address_and_dresses_and_repacks_a_figure()
    {
        var figure = new SceneObject("hero").AddComponent<AnimatedSkeleton>();
        figure.Initialize(SkeletonAsset.LoadFile(Path.Combine(HostEngine.RepoAssets, "Content", "role", "hero-pro", "hero-pro_SkeletonData.json")));
        var composer = figure.SceneObject.AddComponent<EquipComposer>();
        var knight = AssetSystem.LoadAssetAsync<EquipConfigAsset>("equip/knight");
        knight.WaitForCompletion();
        // The host objects are handed over through a script function that stores them on
        // globalThis, so the script text run next can name them as figure, composer and knight.
        var share = (ScriptObject)Environment.Evaluate("(f, c, k) => { globalThis.figure = f; globalThis.composer = c; globalThis.knight = k; }")!;
        share.InvokeAsFunction(Environment.ToScript(figure), Environment.ToScript(composer), Environment.ToScript(knight.Result!));

        // Steps are kept on globalThis so that the later Evaluate calls can read them. The hero
        // callback equips before it repacks, as OptimizeSkin works on the dressed figure.
        Environment.Execute(Prelude + """
            globalThis.steps = [];
            N.Game.Instance.LoadSkeletonAsset('role/nobody', a => steps.push('missing ' + (a === null)));
            N.Game.Instance.LoadSkeletonAsset('role/hero-pro/hero-pro_SkeletonData', a => {
                steps.push('hero ' + (a !== null));
                composer.Equip(knight);
                composer.OptimizeSkin();
                steps.push('dressed');
            });
            """);
        // Pumps frames until all three steps are recorded. The limit of 500 rounds makes a
        // callback that does not come fail the assert below instead of hanging the test.
        for (var i = 0; i < 500 && Environment.Evaluate("steps.length") is not 3; i++)
        {
            _engine.Frame();
            Thread.Sleep(1);
        }

        Assert.Equal("missing true,hero true,dressed", Environment.Evaluate("steps.join()"));
        Assert.Equal("Repacked skin", figure.SkinName);
        // One cached attachment for each picture of the knight set: weapon, head and body.
        Assert.Equal(3, composer.cachedAttachments.Count);
        AssetSystem.Release(knight);
    }
}
