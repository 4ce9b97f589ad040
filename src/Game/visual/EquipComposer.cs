using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Skeletal;

namespace Pellam;

/// <summary>
/// Dresses the skeletal figure on its scene object with equipment pictures: a private skin
/// ("Equips") starts as a copy of the template skin, and each picture replaces the template
/// attachment of its own name in the slot of its own name with a clone drawing the picture.
/// <see cref="OptimizeSkin"/> repacks the dressed figure into one texture and material.
/// </summary>
public class EquipComposer : Behaviour
{
    internal const string EQUIP_SKIN_NAME = "Equips";
    internal const string COLLECTED_SKIN_NAME = "Collected skin";
    internal const string REPACKED_SKIN_NAME = "Repacked skin";
    internal const int REPACK_MAX_SIZE = 1024;
    internal const int REPACK_PADDING = 2;

    private AnimatedSkeleton? skeletonComponent;
    private Skin? templateSkin;
    private Skin? equipSkin;
    private Skin? collectedSkin;
    private Material? runtimeMaterial;
    private Texture2D? runtimeAtlas;

    /// <summary>The skin whose attachments the pictures are remapped from.</summary>
    public string templateSkinName = SkeletonDefinition.DefaultSkinName;

    /// <summary>The material the clones draw with; taken from the skeleton's first atlas at set-up.</summary>
    public Material? sourceMaterial;

    /// <summary>Whether the clones use premultiplied alpha.</summary>
    public bool applyPMA = true;

    /// <summary>The clone made for each picture; a picture is remapped once per component.</summary>
    public Dictionary<Sprite, Attachment> cachedAttachments = new(ReferenceEqualityComparer.Instance);

    /// <summary>The figure's working skin, once set up.</summary>
    internal Skin? EquipSkin => equipSkin;

    /// <summary>The material and texture of the last repacking, or null.</summary>
    internal Material? RuntimeMaterial => runtimeMaterial;

    internal Texture2D? RuntimeAtlas => runtimeAtlas;

    protected override void OnFirstFrame()
    {
        // A figure that loads its skeleton by address is set up once the skeleton is there.
        if (SceneObject.GetComponent<AnimatedSkeleton>() is { IsInitialized: false } pending)
        {
            pending.Initialized += OnSkeletonReady;
            return;
        }
        InitialSkinSkeleton();
    }

    private void OnSkeletonReady(AnimatedSkeleton figure)
    {
        figure.Initialized -= OnSkeletonReady;
        if (!IsDestroyed)
        {
            InitialSkinSkeleton();
        }
    }

    /// <summary>One-time set-up: the figure's own "Equips" skin, a copy of the template skin, made current.</summary>
    /// <exception cref="InvalidOperationException">No set-up skeletal figure on this scene object, or its skeleton has no atlas.</exception>
    protected void InitialSkinSkeleton()
    {
        if (skeletonComponent is not null)
        {
            return;
        }
        var figure = SceneObject.GetComponent<AnimatedSkeleton>()
            ?? throw new InvalidOperationException($"EquipComposer on '{SceneObject.Name}': the scene object has no skeletal figure.");
        if (figure.Skeleton is not { } skeleton || figure.Asset is not { } asset)
        {
            throw new InvalidOperationException($"EquipComposer on '{SceneObject.Name}': the skeletal figure is not set up yet.");
        }
        if (asset.Atlases.Count == 0)
        {
            throw new InvalidOperationException($"EquipComposer on '{SceneObject.Name}': skeleton '{asset.Name}' has no atlas.");
        }
        var skin = new Skin(EQUIP_SKIN_NAME);
        skeletonComponent = figure;
        equipSkin = skin;
        sourceMaterial = asset.Atlases[0].Material;
        templateSkin = asset.Definition.FindSkin(templateSkinName);
        if (templateSkin is not null)
        {
            skin.CopyFrom(templateSkin);
        }
        skeleton.SetSkin(skin);
        RefreshSkeletonAttachments();
    }

    /// <summary>Puts on every picture of <paramref name="equipConfig"/>; pictures without a matching
    /// slot or template attachment are logged and skipped.</summary>
    public void Equip(EquipConfigAsset equipConfig)
    {
        ArgumentNullException.ThrowIfNull(equipConfig);
        InitialSkinSkeleton();
        var definition = skeletonComponent!.Asset!.Definition;
        foreach (var picture in equipConfig.equips)
        {
            var slotIndex = definition.FindSlotIndex(picture.Name);
            if (GenerateAttachmentFromEquipAsset(slotIndex, picture, picture.Name) is { } attachment)
            {
                equipSkin!.SetAttachment(slotIndex, picture.Name, attachment);
            }
        }
        skeletonComponent.Skeleton!.SetSkin(equipSkin);
        RefreshSkeletonAttachments();
    }

    /// <summary>Puts <paramref name="attachment"/> into the figure's skin at (slot, name), replacing what was there.</summary>
    public void Equip(int slotIndex, string attachmentName, Attachment attachment)
    {
        InitialSkinSkeleton();
        equipSkin!.SetAttachment(slotIndex, attachmentName, attachment);
        skeletonComponent!.Skeleton!.SetSkin(equipSkin);
        RefreshSkeletonAttachments();
    }

    /// <summary>Takes off every picture of <paramref name="equipConfig"/>; the clones stay cached.</summary>
    public void RemoveEquip(EquipConfigAsset equipConfig)
    {
        ArgumentNullException.ThrowIfNull(equipConfig);
        InitialSkinSkeleton();
        var definition = skeletonComponent!.Asset!.Definition;
        foreach (var picture in equipConfig.equips)
        {
            equipSkin!.RemoveAttachment(definition.FindSlotIndex(picture.Name), picture.Name);
        }
        skeletonComponent.Skeleton!.SetSkin(equipSkin);
        RefreshSkeletonAttachments();
    }

    /// <summary>Repacks the default skin and the equipment into one texture ("Repacked skin") and shows it.</summary>
    /// <exception cref="InvalidOperationException">Not set up yet, or the pictures do not fit one texture.</exception>
    public void OptimizeSkin()
    {
        if (skeletonComponent?.Asset is not { } asset || equipSkin is null)
        {
            throw new InvalidOperationException($"EquipComposer on '{SceneObject.Name}': OptimizeSkin needs a set-up, dressed figure.");
        }
        collectedSkin ??= new Skin(COLLECTED_SKIN_NAME);
        collectedSkin.Clear();
        if (asset.Definition.DefaultSkin is { } defaultSkin)
        {
            collectedSkin.AddFrom(defaultSkin);
        }
        collectedSkin.AddFrom(equipSkin);
        RepackResult repacked;
        try
        {
            // Repacked before the previous result goes, so a failed repacking leaves the figure drawable.
            repacked = SkinPacker.Repack(collectedSkin, REPACKED_SKIN_NAME, asset.Atlases[0].Material, REPACK_MAX_SIZE, REPACK_PADDING, clearCache: false);
        }
        finally
        {
            collectedSkin.Clear();
            SkinPacker.ClearCache();
        }
        DestroyRuntimeResources();
        runtimeMaterial = repacked.Material;
        runtimeAtlas = repacked.Texture;
        skeletonComponent.Skeleton!.SetSkin(repacked.Skin);
        RefreshSkeletonAttachments();
    }

    protected override void OnDestroyed()
    {
        if (skeletonComponent is null && SceneObject.GetComponent<AnimatedSkeleton>() is { } figure)
        {
            figure.Initialized -= OnSkeletonReady;
        }
        DestroyRuntimeResources();
    }

    private void DestroyRuntimeResources()
    {
        runtimeAtlas?.Release();
        if (runtimeMaterial is not null)
        {
            runtimeMaterial.MainTexture = null;
        }
        runtimeAtlas = null;
        runtimeMaterial = null;
    }

    private Attachment? GenerateAttachmentFromEquipAsset(int slotIndex, Sprite sprite, string templateAttachmentName)
    {
        if (cachedAttachments.TryGetValue(sprite, out var cached))
        {
            return cached;
        }
        if (templateSkin is null)
        {
            throw new InvalidOperationException($"EquipComposer on '{SceneObject.Name}': skeleton '{skeletonComponent!.Asset!.Name}' has no template skin '{templateSkinName}'.");
        }
        var template = templateSkin.GetAttachment(slotIndex, templateAttachmentName);
        if (template is null)
        {
            Log.Error("Attachment not found by name:", templateAttachmentName);
            return null;
        }
        if (template is not TexturedAttachment textured)
        {
            Log.Error("Attachment draws no picture:", templateAttachmentName);
            return null;
        }
        var clone = textured.CloneOntoPicture(sprite, sourceMaterial, applyPMA, linkMesh: true, keepTemplateSize: false);
        cachedAttachments[sprite] = clone;
        return clone;
    }

    private void RefreshSkeletonAttachments()
    {
        skeletonComponent!.Skeleton!.ResetSlotsToSetup();
        skeletonComponent.Refresh();
    }
}
