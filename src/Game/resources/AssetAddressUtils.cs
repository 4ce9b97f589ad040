using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Audio;
using Orvane.Engine.Rendering;
using Orvane.Skeletal;

namespace Pellam;

/// <summary>
/// Static entry points for loading by address: counted loads through
/// <see cref="ResourceManager.Instance"/> under a group and sub group with their releases, and
/// direct loads whose handles the caller releases. A key that is not text is no address and is
/// refused by the manager with an <see cref="ArgumentNullException"/>.
/// </summary>
public static class AssetAddressUtils
{
    /// <summary>Starts a load the manager does not count; give the handle back with <see cref="Release{T}(AssetHandle{T})"/>.</summary>
    public static AssetHandle<T> Load<T>(string key) where T : class => AssetSystem.LoadAssetAsync<T>(key);

    /// <summary>A counted load: <paramref name="handler"/> gets the asset as a T (null when it is another type).</summary>
    public static void Load<T>(object? key, Action<T?>? handler, uint group, uint subGroup) where T : class
        => ResourceManager.Instance.LoadAssetAsync(key as string, handler, group, subGroup);

    /// <summary>A counted load of an asset of any type: <paramref name="handler"/> gets the loaded object.</summary>
    public static void Load(object? key, Action<object?>? handler, uint group, uint subGroup)
        => Load<object>(key, handler, group, subGroup);

    /// <summary>Gives back a handle from <see cref="Load{T}(string)"/>.</summary>
    public static void Release<T>(AssetHandle<T> handle) where T : class => AssetSystem.Release(handle);

    /// <summary>Gives back one asset-system reference of a loaded object.</summary>
    public static void ReleaseAsset(object assetObject) => AssetSystem.Release(assetObject);

    /// <summary>Gives back one counted reference of the group and sub group.</summary>
    public static void Release(string path, uint group = 0, uint subGroup = 0) => ResourceManager.Instance.Release(path, group, subGroup);

    public static void ReleaseAll(uint group) => ResourceManager.Instance.ReleaseAll(group);

    public static void ReleaseAll(uint group, uint subGroup) => ResourceManager.Instance.ReleaseAll(group, subGroup);

    public static void LoadObject(object? key, Action<object?>? handler, uint group = 0, uint subGroup = 0)
        => Load(key, handler, group, subGroup);

    /// <summary>Loads a scene-object template (instantiate it to use it).</summary>
    public static void LoadSceneTemplate(object? key, Action<SceneObject?>? handler, uint group = 0, uint subGroup = 0)
        => Load(key, handler, group, subGroup);

    public static void LoadMaterial(object? key, Action<Material?>? handler, uint group = 0, uint subGroup = 0)
        => Load(key, handler, group, subGroup);

    public static void LoadSprite(object? key, Action<Sprite?>? handler, uint group = 0, uint subGroup = 0)
        => Load(key, handler, group, subGroup);

    public static void LoadTexture2D(object? key, Action<Texture2D?>? handler, uint group = 0, uint subGroup = 0)
        => Load(key, handler, group, subGroup);

    public static void LoadAudioClip(object? key, Action<AudioClip?>? handler, uint group = 0, uint subGroup = 0)
        => Load(key, handler, group, subGroup);

    public static void LoadTextAsset(object? key, Action<TextAsset?>? handler, uint group = 0, uint subGroup = 0)
        => Load(key, handler, group, subGroup);

    /// <summary>Loads skeleton data (catalog type "SkeletonData"), whose reader is registered on first use.</summary>
    public static void LoadSkeletonData(object? key, Action<SkeletonAsset?>? handler, uint group = 0, uint subGroup = 0)
    {
        SkeletonAsset.RegisterDecoder();
        Load(key, handler, group, subGroup);
    }

    /// <summary>Loads an equipment set (catalog type "EquipConfig"), whose reader is registered on first use.</summary>
    public static void LoadEquipConfigAsset(object? key, Action<EquipConfigAsset?>? handler, uint group = 0, uint subGroup = 0)
    {
        EquipConfigAsset.RegisterDecoder();
        Load(key, handler, group, subGroup);
    }
}
