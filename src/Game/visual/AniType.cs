/// <summary>The screen direction of one segment of a <see cref="PathGim"/> path.</summary>
public enum AniType
{
    LeftDown = 0,
    LeftUp = 1,
    RightDown = 2,
    RightUp = 3,
}
