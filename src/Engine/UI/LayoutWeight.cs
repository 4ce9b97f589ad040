namespace Orvane.Engine.UI;

/// <summary>
/// A child's share of the length of a <see cref="LineLayout"/> that shares its length
/// (<see cref="LineLayout.ShareLength"/>): its weight against the weights of its siblings.
/// </summary>
public sealed class LayoutWeight : Behaviour
{
    [TemplateField] private float _weight = 1f;

    /// <summary>The weight (1 by default). Refuses negative or non-finite weights.</summary>
    public float Weight
    {
        get => _weight;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"{this}: a layout weight must be finite and not negative, got {value}.");
            }
            if (_weight != value)
            {
                _weight = value;
                ParentChanged();
            }
        }
    }

    protected override void OnEnabled() => ParentChanged();

    protected override void OnDisabled() => ParentChanged();

    private void ParentChanged()
    {
        if (Transform.Parent?.SceneObject.GetComponent<LineLayout>() is { ShareLength: true } line)
        {
            line.MarkDirty();
        }
    }
}
