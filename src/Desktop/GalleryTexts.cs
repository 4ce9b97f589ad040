using System.Globalization;
using Orvane.Gui;
using Pellam;

namespace Orvane.Desktop;

/// <summary>
/// The galleries' words in the player's language, as the game's views take theirs: the packages'
/// English texts are keys of the language table ("language_config"); a key the table lacks stays.
/// </summary>
internal sealed class GalleryTexts
{
    private readonly LanguageManager _language = new();

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public string this[string key] => _language.Get(key);

    /// <summary>The text of a format key filled with <paramref name="args"/>.</summary>
    public string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, _language.Get(key), args);

    /// <summary>Puts every text, prompt and combo box item under <paramref name="obj"/> into the current language.</summary>
    public void Translate(GuiObject obj)
    {
        switch (obj)
        {
            case GuiTextInput input:
                input.PromptText = this[input.PromptText];
                break;
            case GuiTextField { Text.Length: > 0 } field:
                field.Text = this[field.Text];
                break;
            case GuiComboBox combo:
                var selected = combo.SelectedIndex;
                combo.Items = Array.ConvertAll(combo.Items, item => this[item]);
                combo.SelectedIndex = selected;
                break;
        }
        if (obj is GuiComponent component)
        {
            foreach (var child in component.Children)
            {
                Translate(child);
            }
        }
    }
}
