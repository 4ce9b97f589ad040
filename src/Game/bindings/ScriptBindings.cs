using Orvane.Engine;
using Orvane.Engine.Android;
using Orvane.Engine.Animation;
using Orvane.Engine.Networking;
using Orvane.Engine.Rendering;
using Orvane.Scripting.Binding;

// The registration list: every type scripts may use, at its position. The binding generator writes
// one binding class per entry and AutoStaticCodeRegister.Register, which hands them to a script
// environment in ascending position. Positions not listed have no class of ours yet.

// The standard library (1 to 10) and the script environment with its loader interface (11, 12).
[assembly: ScriptBinding(typeof(object), 1)]
[assembly: ScriptBinding(typeof(Delegate), 2)]
[assembly: ScriptBinding(typeof(Array), 3)]
// String-keyed maps as HttpManager takes them (fields and headers); scripts construct them as
// native.System.Collections.Generic["Dictionary`2"].
[assembly: ScriptBinding(typeof(Dictionary<string, string>), 4)]
[assembly: ScriptBinding(typeof(TimeSpan), 5)]
[assembly: ScriptBinding(typeof(Directory), 6)]
[assembly: ScriptBinding(typeof(File), 7)]
[assembly: ScriptBinding(typeof(Path), 8)]
[assembly: ScriptBinding(typeof(Type), 9)]
[assembly: ScriptBinding(typeof(System.Reflection.MemberInfo), 10)]
[assembly: ScriptBinding(typeof(Orvane.Scripting.ScriptEnvironment), 11, Exclude = new[] { nameof(IDisposable.Dispose) })]
[assembly: ScriptBinding(typeof(Orvane.Scripting.IScriptModuleLoader), 12)]

// The engine (13 to 87).
[assembly: ScriptBinding(typeof(Resources), 14)]
[assembly: ScriptBinding(typeof(SystemInfo), 15)]
[assembly: ScriptBinding(typeof(AndroidObject), 16)]
[assembly: ScriptBinding(typeof(AndroidClass), 17)]
[assembly: ScriptBinding(typeof(AndroidProxy), 18)]
[assembly: ScriptBinding(typeof(Component), 19)]
[assembly: ScriptBinding(typeof(Behaviour), 20)]
[assembly: ScriptBinding(typeof(Shader), 21)]
[assembly: ScriptBinding(typeof(Material), 22)]
[assembly: ScriptBinding(typeof(Time), 23)]
[assembly: ScriptBinding(typeof(AsyncOperation), 24)]
[assembly: ScriptBinding(typeof(Application), 25)]
[assembly: ScriptBinding(typeof(Orvane.Engine.Audio.AudioSource), 27)]
[assembly: ScriptBinding(typeof(Orvane.Engine.Audio.AudioClip), 28)]
[assembly: ScriptBinding(typeof(Screen), 32)]
[assembly: ScriptBinding(typeof(Camera), 33)]
[assembly: ScriptBinding(typeof(Input), 36)]
[assembly: ScriptBinding(typeof(Routine), 37)]
[assembly: ScriptBinding(typeof(TextAsset), 38)]
[assembly: ScriptBinding(typeof(SceneObject), 39)]
[assembly: ScriptBinding(typeof(Transform), 40)]
[assembly: ScriptBinding(typeof(Settings), 44)]
[assembly: ScriptBinding(typeof(Color), 46)]
// Vectors from 47 and rotations at 50 (the engine's points are the standard numeric vectors),
// rectangles from 51, animators with their controllers and clips from 53.
[assembly: ScriptBinding(typeof(System.Numerics.Vector2), 47)]
[assembly: ScriptBinding(typeof(System.Numerics.Vector3), 48)]
[assembly: ScriptBinding(typeof(System.Numerics.Quaternion), 50)]
[assembly: ScriptBinding(typeof(RectF), 51)]
[assembly: ScriptBinding(typeof(RectTransform), 52)]
[assembly: ScriptBinding(typeof(Animator), 53)]
[assembly: ScriptBinding(typeof(AnimatorController), 54)]
[assembly: ScriptBinding(typeof(AnimationClip), 55)]
[assembly: ScriptBinding(typeof(Sprite), 60)]
[assembly: ScriptBinding(typeof(SpriteAtlas), 61)]
[assembly: ScriptBinding(typeof(Texture), 62)]
[assembly: ScriptBinding(typeof(Texture2D), 63)]
[assembly: ScriptBinding(typeof(RenderTexture), 64)]

// The engine's HTTP request and form, which HttpManager builds on. No kind of the engine range names
// them, so they take its last two positions.
[assembly: ScriptBinding(typeof(HttpRequest), 86)]
[assembly: ScriptBinding(typeof(HttpForm), 87)]

// The system's own classes.
[assembly: ScriptBinding(typeof(Pellam.Log), 116, Exclude = new[] { nameof(Pellam.Log.CurrentLevel), nameof(Pellam.Log.Format) })]
[assembly: ScriptBinding(typeof(Pellam.GameResource), 117)]
[assembly: ScriptBinding(typeof(UIPackageUtils), 118)]
[assembly: ScriptBinding(typeof(Pellam.Game), 121, Exclude = new[]
{
    nameof(Pellam.Game.RESTART_METHOD), nameof(Pellam.Game.RESTART_DELAY), nameof(Pellam.Game.debugPort),
    nameof(Pellam.Game.SetPauseCallback), nameof(Pellam.Game.SetFocusCallback),
})]
[assembly: ScriptBinding(typeof(Pellam.HttpManager), 122, Exclude = new[] { nameof(Pellam.HttpManager.DefaultTimeOutSeconds) })]
[assembly: ScriptBinding(typeof(Pellam.ResponseResult), 123)]
[assembly: ScriptBinding(typeof(Pellam.DeviceUtils), 124)]
[assembly: ScriptBinding(typeof(Pellam.EquipComposer), 125)]
[assembly: ScriptBinding(typeof(Pellam.EquipConfigAsset), 126, Exclude = new[]
{
    nameof(Pellam.EquipConfigAsset.CatalogType), nameof(Pellam.EquipConfigAsset.RegisterDecoder), nameof(Pellam.EquipConfigAsset.Parse),
})]
[assembly: ScriptBinding(typeof(Pellam.AssetAddressUtils), 127)]
[assembly: ScriptBinding(typeof(Pellam.SceneObjectExtensions), 128)]
[assembly: ScriptBinding(typeof(Pellam.ResourcesExtensions), 129)]
[assembly: ScriptBinding(typeof(Pellam.SDK.NineGame), 187, Exclude = new[]
{
    nameof(Pellam.SDK.NineGame.JavaSdkHelperClassName), nameof(Pellam.SDK.NineGame.JavaSdkHandlerInterface),
    nameof(Pellam.SDK.NineGame.sdkHelperNative),
})]
[assembly: ScriptBinding(typeof(TimeUtils), 189)]
[assembly: ScriptBinding(typeof(BattleUtils), 190)]
[assembly: ScriptBinding(typeof(SkeletonUtils), 191)]
[assembly: ScriptBinding(typeof(StringFilter), 192, Exclude = new[]
{
    nameof(StringFilter.checkStep), nameof(StringFilter.root), nameof(StringFilter.swapChar),
})]
