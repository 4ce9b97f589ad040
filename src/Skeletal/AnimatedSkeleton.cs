using System.Numerics;
using System.Runtime.InteropServices;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;

namespace Orvane.Skeletal;

/// <summary>
/// Shows a skeleton in the scene: every frame it advances its <see cref="Player"/>, poses the
/// <see cref="Skeleton"/> and lets cameras draw the slots' attachments in draw order. Skeleton
/// pixels become local units through <see cref="PixelsPerUnit"/> (100 by default). Each
/// material the attachments use is drawn through an instance of its own (<see cref="Materials"/>),
/// so dissolving one figure leaves the others intact. Set up with <see cref="Initialize"/>, or
/// from a template through the fields "_skeletonAddress", "_skin", "_animation", "_loop",
/// "_timeScale" and "_pixelsPerUnit" (the skeleton is then loaded by address on the first frame).
/// </summary>
public sealed class AnimatedSkeleton : Renderer
{
    [TemplateField] private string? _skeletonAddress;
    [TemplateField] private string? _skin;
    [TemplateField] private string? _animation;
    [TemplateField] private bool _loop = true;
    [TemplateField] private float _timeScale = 1f;
    [TemplateField] private float _pixelsPerUnit = 100f;

    private readonly Dictionary<Material, Material> _instances = new(ReferenceEqualityComparer.Instance);
    private readonly List<Material> _instanceList = [];
    private readonly HashSet<Material> _inUse = new(ReferenceEqualityComparer.Instance);
    private readonly List<Material> _stale = [];
    private readonly DrawBatch _ownBatch = new();
    private Vector2[] _positions = new Vector2[16];
    private Vector2[] _uvs = new Vector2[16];
    private AssetHandle<SkeletonAsset>? _handle;

    // Figures made from templates load their skeleton by address: make sure the asset system reads it.
    static AnimatedSkeleton() => SkeletonAsset.RegisterDecoder();

    public SkeletonAsset? Asset { get; private set; }

    public Skeleton? Skeleton { get; private set; }

    public AnimationPlayer? Player { get; private set; }

    public bool IsInitialized => Skeleton is not null;

    /// <summary>The material instances this figure draws with (one per source material in use:
    /// the atlases' first, then those of the shown attachments), as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<Material> Materials => _instanceList;

    /// <summary>Raised once the skeleton is set up (at once by <see cref="Initialize"/>, after the load for an address).</summary>
    public event Action<AnimatedSkeleton>? Initialized;

    /// <summary>Skeleton pixels per local unit; must be positive.</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set => _pixelsPerUnit = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"{this}: pixels per unit must be positive, got {value}.");
    }

    /// <summary>Whether <see cref="AnimationName"/> loops; applies to the next clip set.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>The clip on track 0 (null: none). Setting a name plays it on track 0 with <see cref="Loop"/>;
    /// setting null clears the track. Before initialisation the name is kept and played then.</summary>
    /// <exception cref="ArgumentException">The skeleton has no clip of that name.</exception>
    public string? AnimationName
    {
        get => Player is { } player ? player.CurrentOf(0)?.Clip.Name : _animation;
        set
        {
            _animation = value;
            if (Player is not { } player)
            {
                return;
            }
            if (value is null)
            {
                player.ClearTrack(0);
            }
            else
            {
                player.SetAnimation(0, value, _loop);
            }
        }
    }

    /// <summary>The name of the skeleton's current skin (null: none).</summary>
    public string? SkinName => Skeleton is { } skeleton ? skeleton.Skin?.Name : _skin;

    /// <summary>The skin made current at set-up (null: the default skin only).</summary>
    public string? InitialSkin
    {
        get => _skin;
        set => _skin = value;
    }

    /// <summary>The address loaded when the component first runs without a skeleton.</summary>
    public string? SkeletonAddress
    {
        get => _skeletonAddress;
        set => _skeletonAddress = value;
    }

    /// <summary>Sets the skeleton up from an asset: a new skeleton (with the component's skin, if
    /// named) and player (with its time scale), playing the component's animation, if named.</summary>
    /// <exception cref="ArgumentException">The skin or animation named is not in the asset.</exception>
    public void Initialize(SkeletonAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.IsReleased)
        {
            throw new ArgumentException($"{this}: {asset} was released.", nameof(asset));
        }
        Asset = asset;
        _instances.Clear();
        _instanceList.Clear();
        foreach (var atlas in asset.Atlases)
        {
            InstanceOf(atlas.Material);
        }
        var skeleton = asset.CreateSkeleton();
        var player = asset.CreatePlayer();
        player.TimeScale = _timeScale;
        Skeleton = skeleton;
        Player = player;
        if (_skin is { } skin)
        {
            skeleton.SetSkin(skin);
            skeleton.ResetSlotsToSetup();
        }
        if (_animation is { } animation)
        {
            player.SetAnimation(0, animation, _loop);
        }
        Refresh();
        Initialized?.Invoke(this);
    }

    /// <summary>Makes the named skin current and puts the slots back to their set-up attachments from it.</summary>
    /// <exception cref="InvalidOperationException">Not initialised.</exception>
    /// <exception cref="ArgumentException">No skin of that name.</exception>
    public void SetSkin(string skinName)
    {
        var skeleton = RequireSkeleton();
        skeleton.SetSkin(skinName);
        skeleton.ResetSlotsToSetup();
        Refresh();
    }

    /// <summary>Poses the skeleton with the player's current state now (set-up bones, then the
    /// tracks) and updates its world transforms.</summary>
    public void Refresh()
    {
        if (Skeleton is not { } skeleton || Player is not { } player)
        {
            return;
        }
        skeleton.ResetBonesToSetup();
        player.Apply(skeleton);
        skeleton.ComputeWorldTransforms();
        TrackMaterials(skeleton);
    }

    // Keeps an instance for every source material in use and drops those of materials no longer shown.
    private void TrackMaterials(Skeleton skeleton)
    {
        _inUse.Clear();
        var atlases = Asset!.Atlases;
        for (var i = 0; i < atlases.Count; i++)
        {
            _inUse.Add(atlases[i].Material);
        }
        var slots = skeleton.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].Attachment is TexturedAttachment { Picture: { } picture } attachment)
            {
                _inUse.Add(attachment.Material ?? AtlasMaterialOf(Asset, picture.Texture));
            }
        }
        var changed = _inUse.Count != _instances.Count;
        foreach (var source in _inUse)
        {
            changed |= !_instances.ContainsKey(source);
        }
        if (!changed)
        {
            return;
        }
        _stale.Clear();
        foreach (var source in _instances.Keys)
        {
            if (!_inUse.Contains(source))
            {
                _stale.Add(source);
            }
        }
        foreach (var source in _stale)
        {
            _instanceList.Remove(_instances[source]);
            _instances.Remove(source);
        }
        foreach (var source in _inUse)
        {
            InstanceOf(source);
        }
    }

    /// <summary>A point of skeleton space (pixels) in world space.</summary>
    public Vector3 SkeletonToWorld(Vector2 point)
        => Vector3.Transform(new Vector3(point / _pixelsPerUnit, 0f), Transform.LocalToWorld);

    /// <summary>The world position of a bone for the current pose, or null without such a bone.</summary>
    public Vector3? GetBoneWorldPosition(string boneName)
        => Skeleton?.FindBone(boneName) is { } bone ? SkeletonToWorld(bone.WorldPosition) : null;

    /// <summary>The instance this component draws in place of a source material.</summary>
    public Material InstanceOf(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_instances.TryGetValue(source, out var instance))
        {
            instance = new Material(source) { Name = $"{source.Name} (instance)" };
            _instances[source] = instance;
            _instanceList.Add(instance);
        }
        return instance;
    }

    protected override void OnFrame()
    {
        if (Skeleton is null)
        {
            StartLoad();
            return;
        }
        Player!.Update(Time.DeltaTime);
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (_handle is { IsValid: true } handle)
        {
            AssetSystem.Release(handle);
        }
        _handle = null;
        base.OnDestroyed();
    }

    private void StartLoad()
    {
        if (_handle is not null || string.IsNullOrEmpty(_skeletonAddress))
        {
            return;
        }
        var handle = AssetSystem.LoadAssetAsync<SkeletonAsset>(_skeletonAddress);
        _handle = handle;
        handle.Completed += done =>
        {
            if (IsDestroyed || done.Status != AssetStatus.Succeeded || done.Result is not { } asset)
            {
                if (done.Status != AssetStatus.Succeeded)
                {
                    EngineLog.Error($"{this}: skeleton '{_skeletonAddress}' failed to load: {done.OperationException?.Message}");
                }
                return;
            }
            try
            {
                Initialize(asset);
            }
            catch (ArgumentException e)
            {
                EngineLog.Error($"{this}: {e.Message}");
            }
        };
    }

    private Skeleton RequireSkeleton() => Skeleton ?? throw new InvalidOperationException($"{this}: the skeleton is not set up yet.");

    internal override Texture? TextureToDraw
    {
        get
        {
            if (Skeleton is not { } skeleton)
            {
                return null;
            }
            // By index: a foreach over the read-only list would box its enumerator every frame.
            var slots = skeleton.Slots;
            for (var i = 0; i < slots.Count; i++)
            {
                if (slots[i].Attachment is TexturedAttachment { Picture: { } picture })
                {
                    return picture.Texture;
                }
            }
            return null;
        }
    }

    internal override void Collect(Camera camera, DrawBatch batch) => DrawSlots(CameraMatrix(camera), null, batch);

    internal override void Draw(Camera camera, IRenderer renderer, DrawBatch batch) => DrawSlots(CameraMatrix(camera), renderer, batch);

    /// <summary>
    /// Draws the figure now with <paramref name="localToPixels"/> taking this object's local space
    /// (skeleton pixels ÷ <see cref="PixelsPerUnit"/>) to target pixels; for hosts that draw
    /// outside cameras, such as a UI pass. One call per run of slots sharing texture and material.
    /// </summary>
    public void DrawInto(IRenderer renderer, Matrix4x4 localToPixels, float alpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        DrawSlots(localToPixels, renderer, _ownBatch, alpha);
    }

    /// <inheritdoc cref="DrawInto(IRenderer, Matrix4x4, float)"/>
    public void DrawInto(IRenderer renderer, Matrix3x2 localToPixels, float alpha = 1f) => DrawInto(renderer, new Matrix4x4(localToPixels), alpha);

    // This object's local space to the camera's target pixels (the camera's mapping is affine).
    private Matrix4x4 CameraMatrix(Camera camera)
    {
        var origin = camera.WorldToTargetPixel(Vector3.Zero);
        var x = camera.WorldToTargetPixel(Vector3.UnitX) - origin;
        var y = camera.WorldToTargetPixel(Vector3.UnitY) - origin;
        var worldToPixels = new Matrix4x4(
            x.X, x.Y, 0f, 0f,
            y.X, y.Y, 0f, 0f,
            0f, 0f, 1f, 0f,
            origin.X, origin.Y, 0f, 1f);
        return Transform.LocalToWorld * worldToPixels;
    }

    // Without a renderer only collects; with one, draws a call per run of slots sharing texture and material.
    private void DrawSlots(Matrix4x4 localToPixels, IRenderer? renderer, DrawBatch batch, float alpha = 1f)
    {
        batch.Clear();
        if (Skeleton is not { } skeleton || Asset is not { } asset)
        {
            return;
        }
        var scale = 1f / _pixelsPerUnit;
        var light = LightMapTint;
        Texture? runTexture = null;
        Material? runMaterial = null;
        var slots = skeleton.Slots;
        for (var s = 0; s < slots.Count; s++)
        {
            var slot = slots[s];
            if (slot.Attachment is not TexturedAttachment { Picture: { } picture } attachment || picture.Texture.IsReleased)
            {
                continue;
            }
            var material = InstanceOf(attachment.Material ?? AtlasMaterialOf(asset, picture.Texture));
            if (renderer is not null && batch.Indices.Count > 0 && (!ReferenceEquals(runTexture, picture.Texture) || !ReferenceEquals(runMaterial, material)))
            {
                Flush(renderer, runTexture, runMaterial, batch);
            }
            runTexture = picture.Texture;
            runMaterial = material;
            var count = attachment.VertexCount;
            if (_positions.Length < count)
            {
                _positions = new Vector2[count * 2];
                _uvs = new Vector2[count * 2];
            }
            attachment.ComputeSkeletonVertices(slot, _positions);
            attachment.ComputeTextureCoordinates(_uvs);
            var color = skeleton.Color * slot.Color * attachment.Color * material.Color * light;
            if (alpha < 1f)
            {
                color = color.WithAlpha(color.A * alpha);
            }
            var first = batch.Vertices.Count;
            for (var i = 0; i < count; i++)
            {
                var point = Vector3.Transform(new Vector3(_positions[i] * scale, 0f), localToPixels);
                batch.Vertices.Add(new Vertex2D(new Vector2(point.X, point.Y), _uvs[i], color));
            }
            foreach (var index in attachment.Triangles)
            {
                batch.Indices.Add(first + index);
            }
        }
        if (renderer is not null && batch.Indices.Count > 0)
        {
            Flush(renderer, runTexture, runMaterial, batch);
        }
    }

    private static Material AtlasMaterialOf(SkeletonAsset asset, Texture texture)
    {
        var atlases = asset.Atlases;
        for (var i = 0; i < atlases.Count; i++)
        {
            if (ReferenceEquals(atlases[i].Texture, texture))
            {
                return atlases[i].Material;
            }
        }
        return asset.Atlases.Count > 0 ? asset.Atlases[0].Material : FallbackMaterial;
    }

    private static readonly Material FallbackMaterial = new(Shader.Sprite) { Name = "skeleton fallback" };

    private static void Flush(IRenderer renderer, Texture? texture, Material? material, DrawBatch batch)
    {
        renderer.DrawTriangles(texture, CollectionsMarshal.AsSpan(batch.Vertices), CollectionsMarshal.AsSpan(batch.Indices), DissolveOf(material));
        batch.Clear();
    }
}
