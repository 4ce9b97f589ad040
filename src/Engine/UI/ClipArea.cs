namespace Orvane.Engine.UI;

/// <summary>
/// Cuts the widgets of its object and of everything below it to its rectangle (on screen, the
/// rectangle's bounding box). Nested clip areas cut to the overlap of both.
/// </summary>
public sealed class ClipArea : Behaviour
{
    internal long ChangeStamp { get; private set; }

    protected override void OnEnabled() => ChangeStamps.StructureChanged(Transform);

    protected override void OnDisabled() => ChangeStamps.StructureChanged(Transform);
}
