using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>A disc of two to six images spread evenly on a circle around its origin.</summary>
// The class is named after its package item, which the content and the views refer to by this name.
#pragma warning disable CS8981
public class huanraojupan : UIComponent
#pragma warning restore CS8981
{
    public const string URL = "ui://gj3t8ij6nt4n1i";
    public const int MIN_COUNT = 2;
    public const int MAX_COUNT = 6;
    public const float FLY_RADIUS = 160.0f;

    public GuiController? ctrlState;
    public GuiImage? a;
    public GuiImage? b;
    public GuiImage? c;
    public GuiImage? d;
    public GuiImage? e;
    public GuiImage? f;
    public GuiTransition? t0;

    /// <summary>The six images in the order a to f; missing ones are null.</summary>
    public List<GuiImage?> items = [];

    /// <summary>The number of images in use.</summary>
    public int count;

    public static huanraojupan Create(GuiObject obj)
    {
        var component = new huanraojupan();
        component.InitWrapObject(obj);
        return component;
    }

    public static implicit operator huanraojupan(GuiObject obj) => Create(obj);

    protected override void OnConstruct()
    {
        ctrlState = GetController("ctrlState");
        a = ViewParts.Child<GuiImage>(this, "a");
        b = ViewParts.Child<GuiImage>(this, "b");
        c = ViewParts.Child<GuiImage>(this, "c");
        d = ViewParts.Child<GuiImage>(this, "d");
        e = ViewParts.Child<GuiImage>(this, "e");
        f = ViewParts.Child<GuiImage>(this, "f");
        t0 = GetTransition("t0");
    }

    protected override void OnInit()
    {
        base.OnInit();
        items = [a, b, c, d, e, f];
        SetN(MIN_COUNT);
    }

    /// <summary>Uses <paramref name="n"/> images, clamped to 2..6, and places them evenly on the circle.</summary>
    public void SetN(int n)
    {
        count = Math.Clamp(n, MIN_COUNT, MAX_COUNT);
        if (ctrlState is not null)
        {
            ctrlState.SelectedIndex = count;
        }
        for (var i = 0; i < count; i++)
        {
            var angle = 2f * MathF.PI / count * i;
            items[i]?.SetXY(MathF.Cos(angle) * FLY_RADIUS, MathF.Sin(angle) * FLY_RADIUS);
        }
    }
}
