using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Gui.Drawing;
using Orvane.Gui.Packages;

namespace Orvane.Gui;

/// <summary>
/// Shows what a url names: a "ui://" image or component of a loaded package, or a PNG of the
/// packaged resources (name without extension). With <see cref="AutoSize"/> the loader takes the
/// content's size; otherwise the content is fitted by <see cref="Fill"/> and aligned.
/// An unknown url logs a warning and shows nothing.
/// </summary>
public class GuiLoader : GuiComponent
{
    private string? _url;
    private bool _autoSize;
    private GuiLoaderFill _fill;
    private Texture2D? _externalTexture;

    /// <summary>The url shown; null or empty shows nothing.</summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value)
            {
                return;
            }
            _url = value;
            Reload();
        }
    }

    public bool AutoSize
    {
        get => _autoSize;
        set
        {
            _autoSize = value;
            Layout();
        }
    }

    public GuiLoaderFill Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            Layout();
        }
    }

    public GuiAlign Align { get; set; } = GuiAlign.Center;

    public GuiVerticalAlign VerticalAlign { get; set; } = GuiVerticalAlign.Middle;

    public Color Color { get; set; } = Color.White;

    /// <summary>The picture shown, or null.</summary>
    public GuiPicture? Picture { get; private set; }

    /// <summary>The component shown, or null.</summary>
    public GuiComponent? Content { get; private set; }

    /// <summary>The natural size of the content (zero without content).</summary>
    public Vector2 ContentSize => Picture is { } p ? new Vector2(p.Width, p.Height) : Content is { } c ? c.Size : ContentSizeOverride;

    /// <summary>Size of content drawn by a subclass; used when there is no picture or component.</summary>
    protected virtual Vector2 ContentSizeOverride => Vector2.Zero;

    protected internal override Color GetColor() => Color;

    protected internal override void SetColor(Color color) => Color = color;

    public override void Dispose()
    {
        ClearContent();
        base.Dispose();
    }

    /// <summary>Shows the picture in place of the url's content.</summary>
    public void SetPicture(GuiPicture? picture)
    {
        ClearContent();
        Picture = picture;
        Layout();
    }

    protected override void OnSizeChanged() => Layout();

    protected internal override void OnDraw(GuiDrawContext context)
    {
        if (Picture is { } picture && !picture.Texture.IsReleased)
        {
            context.DrawQuad(picture.Texture, picture.Uv, ContentRect(), Color);
        }
        base.OnDraw(context);
    }

    protected internal override GuiObject? HitTest(Vector2 local)
    {
        if (base.HitTest(local) is { } hit)
        {
            return hit;
        }
        return Picture is not null && local.X >= 0 && local.Y >= 0 && local.X < Width && local.Y < Height ? this : null;
    }

    /// <summary>Where the content lies in the loader's space, after fitting and aligning.</summary>
    protected RectF ContentRect()
    {
        var natural = ContentSize;
        if (natural.X <= 0f || natural.Y <= 0f)
        {
            return new RectF(0, 0, 0, 0);
        }
        var size = _fill switch
        {
            GuiLoaderFill.ScaleFree => new Vector2(Width, Height),
            GuiLoaderFill.Scale => natural * MathF.Min(Width / natural.X, Height / natural.Y),
            _ => natural,
        };
        if (_autoSize)
        {
            size = natural;
        }
        var x = Align switch { GuiAlign.Center => (Width - size.X) / 2f, GuiAlign.Right => Width - size.X, _ => 0f };
        var y = VerticalAlign switch { GuiVerticalAlign.Middle => (Height - size.Y) / 2f, GuiVerticalAlign.Bottom => Height - size.Y, _ => 0f };
        return new RectF(x, y, size.X, size.Y);
    }

    /// <summary>Applies <see cref="AutoSize"/> and fitting after the content changed.</summary>
    protected void Layout()
    {
        var natural = ContentSize;
        if (_autoSize && (natural.X > 0f || natural.Y > 0f) && Size != natural)
        {
            SetSize(natural.X, natural.Y);
            return;
        }
        if (Content is { } content)
        {
            var rect = ContentRect();
            content.SetXY(rect.X, rect.Y);
            content.SetScale(natural.X > 0 ? rect.Width / natural.X : 1f, natural.Y > 0 ? rect.Height / natural.Y : 1f);
        }
    }

    private void Reload()
    {
        ClearContent();
        if (string.IsNullOrEmpty(_url))
        {
            Layout();
            return;
        }
        if (_url.StartsWith(GuiPackage.UrlPrefix, StringComparison.Ordinal))
        {
            var item = GuiPackage.GetItemByUrl(_url);
            if (item is null)
            {
                EngineLog.Warning($"{this}: no loaded package has the item '{_url}'.");
            }
            else if (item.Type == GuiItemType.Image)
            {
                Picture = item.Picture;
            }
            else if (item.Type == GuiItemType.Component)
            {
                var created = item.Package.CreateObject(item);
                Content = created as GuiComponent;
                if (Content is null)
                {
                    created.Dispose();
                }
                else
                {
                    AddChild(Content);
                }
            }
            else
            {
                EngineLog.Warning($"{this}: '{_url}' is a {item.Type} item, which a loader cannot show.");
            }
        }
        else
        {
            var bytes = Resources.LoadBytes(_url);
            if (bytes is null)
            {
                EngineLog.Warning($"{this}: no packaged resource '{_url}'.");
            }
            else
            {
                try
                {
                    _externalTexture = Texture2D.LoadPng(bytes, _url);
                    Picture = new GuiPicture(_externalTexture, new RectF(0, 0, _externalTexture.Width, _externalTexture.Height));
                }
                catch (InvalidDataException e)
                {
                    EngineLog.Warning($"{this}: '{_url}' is not a picture: {e.Message}");
                }
            }
        }
        Layout();
    }

    private void ClearContent()
    {
        Picture = null;
        if (Content is { } content)
        {
            Content = null;
            if (ReferenceEquals(content.Parent, this))
            {
                RemoveChild(content, true);
            }
        }
        _externalTexture?.Release();
        _externalTexture = null;
    }
}
