namespace Orvane.Engine;

/// <summary>
/// A set of the 32 scene layers as bits (layer n is bit n), as cameras' culling masks use them.
/// Layers have names: "Default" is 0 and "UI" is 5; others can be named with <see cref="SetLayerName"/>.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] s_names = CreateNames();

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    /// <summary>True when layer <paramref name="layer"/> is in the mask.</summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>The layer of a name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        lock (s_names)
        {
            return Array.IndexOf(s_names, layerName);
        }
    }

    /// <summary>The name of a layer, or an empty string.</summary>
    public static string LayerToName(int layer)
    {
        lock (s_names)
        {
            return layer is >= 0 and < 32 ? s_names[layer] : string.Empty;
        }
    }

    /// <summary>Names a layer (an empty name clears it).</summary>
    public static void SetLayerName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        lock (s_names)
        {
            s_names[layer] = name ?? string.Empty;
        }
    }

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;

    public override string ToString() => $"LayerMask({Value})";

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask left, LayerMask right) => left.Equals(right);

    public static bool operator !=(LayerMask left, LayerMask right) => !left.Equals(right);

    private static string[] CreateNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[5] = "UI";
        return names;
    }
}
