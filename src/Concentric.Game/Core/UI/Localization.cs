/*
 * Fits text and image widgets to the language that CommonFunction reports. LocalizationLanguage
 * looks up its widget on its own object, then swaps in font, text or sprite, while SetTextFontSize
 * changes only the size or font of the texts assigned to it. Both compare languages on creation
 * and start from English, so under English a widget keeps what its layout gave it. UIText stands
 * apart from this: it is a text widget that can turn grey together with its outline.
 */
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Game.Core.UI;

/// <summary>The kind of widget a <see cref="LocalizationLanguage"/> drives.</summary>
public enum LocalizationComType
{
    Text = 0,
    UIText = 1,
    Image = 2,
}

/// <summary>Per-language font settings, filled in layouts.</summary>
public sealed class LocalizationInfo
{
    public string fontName { get; set; } = "Redocn";
    public int fontSize { get; set; } = 25;
}

/// <summary>The text widget of the screens, with a grey mode.</summary>
public class UIText : Text
{
    /// <summary>Two colours of the outline: normal and grey.</summary>
    public struct TextColor
    {
        public Color Normal;
        public Color Gray;
    }

    public Color colorGray { get; set; } = Color.Clear;

    private bool _hasOutline;
    private TextColor outlineColor;

    /// <summary>
    /// Has no storage of its own: after SetGray(true) it reads back colorGray, and setting it
    /// recolours the text at once.
    /// </summary>
    public Color colorNormal
    {
        get => Color;
        set => Color = value;
    }

    protected override void OnCreate()
    {
        // Decided once: an outline needs both some alpha and some width here, and one given later
        // is left alone by SetGray.
        _hasOutline = OutlineColor.A > 0 && OutlineWidth > 0;
        if (_hasOutline) outlineColor = new TextColor { Normal = OutlineColor, Gray = OutlineColor };
    }

    public void SetGray(bool gray)
    {
        if (gray) Color = colorGray;
        if (_hasOutline) OutlineColor = gray ? outlineColor.Gray : outlineColor.Normal;
    }
}

/// <summary>Applies the current language to one widget once: its font, then the text of its id or the sprite of its key.</summary>
public sealed class LocalizationLanguage : Component
{
    /// <summary>
    /// For an image, the key its sprite name is derived from; for a text, a decimal text id such as
    /// "130".
    /// </summary>
    public string key { get; set; } = "";
    public LocalizationInfo ChineseInfo { get; set; } = new();
    public LocalizationInfo EnglishInfo { get; set; } = new();
    public LocalizationInfo DEInfo { get; set; } = new();
    public LocalizationInfo LocalizationInfo { get; set; } = new();
    public LocalizationComType type { get; set; }

    private UIText? UItext;
    private Text? text;
    private Image? image;
    private IFontFace? textFont;
    private int fontSize;
    /// <summary>
    /// The language last applied, which ChangeLanguage compares against to skip repeated work.
    /// </summary>
    private EAppLanguage currentLanguae = EAppLanguage.English;

    /// <summary>The font name applied, for tests and tools.</summary>
    public string? AppliedFontName { get; private set; }

    /// <summary>
    /// The widget must be looked up before ChangeLanguage runs, because a null widget is skipped
    /// there.
    /// </summary>
    protected override void OnCreate()
    {
        switch (type)
        {
            case LocalizationComType.Text: text = SceneObject.GetComponent<Text>(); break;
            case LocalizationComType.UIText: UItext = SceneObject.GetComponent<UIText>(); break;
            case LocalizationComType.Image: image = SceneObject.GetComponent<Image>(); break;
        }
        ChangeLanguage();
    }

    public void ChangeLanguage()
    {
        var language = CommonFunction.CurrentLanguage;
        if (currentLanguae == language) return;
        // Set before the loading below, since LoadFont, GetText and GetSprite all read it.
        currentLanguae = language;
        LoadFont();
        if (type == LocalizationComType.Image)
        {
            if (image is null) return;
            var sprite = GetSprite();
            image.Sprite = sprite;
            image.SetNativeSize();
            return;
        }
        Text? widget = type == LocalizationComType.UIText ? UItext : text;
        if (widget is null) return;
        // Without a loaded font the widget keeps both its font and its size, but its text is still
        // replaced.
        if (textFont is not null)
        {
            widget.Font = textFont.Name;
            widget.FontSize = fontSize;
        }
        widget.Content = GetText();
    }

    public void LoadFont()
    {
        // Cleared first, so that an early return cannot leave the previous language's font to be
        // applied.
        textFont = null;
        if (type == LocalizationComType.Image || string.IsNullOrEmpty(key)) return;
        var info = currentLanguae switch
        {
            EAppLanguage.DE => DEInfo,
            EAppLanguage.Chinese => ChineseInfo,
            _ => EnglishInfo,
        };
        var font = ResourceManager.Instance.LoadFont(info.fontName);
        if (font is null) return;
        FontLibrary.Register(info.fontName, font);
        textFont = font;
        fontSize = info.fontSize;
        AppliedFontName = info.fontName;
    }

    /// <summary>
    /// A key that is not an unsigned number, such as "" or "abc", gives an empty text, which blanks
    /// the widget.
    /// </summary>
    public string GetText() => uint.TryParse(key, out var id) ? CommonFunction.GetConstString(id, currentLanguae) : "";

    public Sprite? GetSprite() => ResourceManager.Instance.LoadSprite(CommonFunction.GetSpriteNameByType(key, currentLanguae));
}

/// <summary>Sets a text's font size (and optionally its font) for the current language, once, when created.</summary>
public sealed class SetTextFontSize : Component
{
    public UIText? uitext { get; set; }
    public Text? text { get; set; }
    public int ChineseFontSize { get; set; }
    public int EnglishFontSize { get; set; }
    public bool IsSetFont { get; set; }
    public bool IsSetFontSize { get; set; } = true;
    /// <summary>
    /// The language the layout's values already suit; it is compared on creation and not updated by
    /// ChangeLanguage.
    /// </summary>
    public EAppLanguage CurrentLanguage { get; set; } = EAppLanguage.English;

    protected override void OnCreate()
    {
        if (CurrentLanguage != CommonFunction.CurrentLanguage) ChangeLanguage();
    }

    public void ChangeLanguage()
    {
        if (IsSetFontSize) SetFontSize();
        if (IsSetFont) SetFont();
    }

    public void SetFontSize()
    {
        // Every language but Chinese, DE included, takes the English size.
        var size = CommonFunction.CurrentLanguage == EAppLanguage.Chinese ? ChineseFontSize : EnglishFontSize;
        if (uitext is not null) uitext.FontSize = size;
        if (text is not null) text.FontSize = size;
    }

    public void SetFont()
    {
        var font = CommonFunction.GetFontByLanguage(CommonFunction.CurrentLanguage);
        if (font is null) return;
        // Registered before the name is assigned, as the widgets refer to their font by name only.
        FontLibrary.Register(font.Name, font);
        if (uitext is not null) uitext.Font = font.Name;
        if (text is not null) text.Font = font.Name;
    }
}
