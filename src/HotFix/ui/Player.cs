using Pellam;

namespace HotFix_Orvane;

/// <summary>The player record of the login reply.</summary>
public class Player : Model
{
    public const string NAME_CHANGED = "NAME_CHANGED";

    public int id;
    public string name = "";
    public int level;

    /// <summary>Currency id to holding.</summary>
    public Dictionary<int, Money> money = [];
}
