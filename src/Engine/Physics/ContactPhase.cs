namespace Orvane.Engine.Physics;

/// <summary>Which notification a contact gives.</summary>
internal enum ContactPhase
{
    Begin,
    Stay,
    End,
}
