namespace Orvane.Engine.Backends;

/// <summary>Reports keyboard and pointer state once per frame.</summary>
public interface IInputSource
{
    /// <summary>
    /// The state for this frame, or null when the source has nothing of its own (the engine then
    /// keeps what <see cref="Input.Feed"/> last gave it). The snapshot may be reused by the source.
    /// </summary>
    InputSnapshot? Poll();
}
