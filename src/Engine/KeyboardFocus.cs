namespace Orvane.Engine;

/// <summary>
/// The one keyboard focus of the client, shared by every interface system: at most one owner
/// takes typed characters and editing keys, and an owner taking the focus ends the previous
/// owner's editing.
/// </summary>
public static class KeyboardFocus
{
    private static IKeyboardFocusOwner? s_owner;

    static KeyboardFocus() => EngineRuntime.ResetHooks += static () => s_owner = null;

    /// <summary>The owner of the focus, or null.</summary>
    public static IKeyboardFocusOwner? Owner => s_owner;

    /// <summary>Gives the focus to <paramref name="owner"/>; the previous owner hears <see cref="IKeyboardFocusOwner.KeyboardFocusLost"/> first.</summary>
    public static void Take(IKeyboardFocusOwner owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (ReferenceEquals(s_owner, owner))
        {
            return;
        }
        var previous = s_owner;
        s_owner = owner;
        previous?.KeyboardFocusLost();
    }

    /// <summary>Gives the focus up when <paramref name="owner"/> holds it (it is not told: it gives it up itself); false otherwise.</summary>
    public static bool Release(IKeyboardFocusOwner owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!ReferenceEquals(s_owner, owner))
        {
            return false;
        }
        s_owner = null;
        return true;
    }
}
