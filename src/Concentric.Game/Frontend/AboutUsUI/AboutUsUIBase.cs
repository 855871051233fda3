/*
 * Resolves the contact entries, their buttons and texts from fixed layout paths once, in
 * OnInitialize. AboutUsUI runs this before its own setup, which attaches the click handlers and
 * decides whether the chat entry shows.
 */
using Concentric.Engine.Scenes;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the about screen: the backdrop, the box with its three contact entries and its close button.</summary>
public abstract class AboutUsUIBase : PopUpDialog
{
    protected SceneObject? Tran_UIRoot;
    /// <summary>
    /// The backdrop button Btn_btn_BGClose, which AboutUsUI also listens to, is not declared here
    /// but inherited through PopUpDialog.
    /// </summary>
    protected UIButton? Btn_btn_qq, Btn_btn_email, Btn_btn_phone, Btn_btn_close;
    /// <summary>
    /// An item object holds the whole entry, button and text included, so switching Gobj_item_qq
    /// off removes the chat contact in one step.
    /// </summary>
    protected SceneObject? Gobj_item_qq, Gobj_item_email, Gobj_item_phone;
    /// <summary>
    /// The type is written in full because its namespace is not imported here.
    /// </summary>
    protected Concentric.Engine.Ui.Text? Txt_Title;
    protected UIText? Utxt_btn_qq_text_qq, Utxt_btn_email_text_email, Utxt_btn_phone_text_phone, Utxt_btn_close_text_nexttip;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "btn_BGClose", "Root", "Root/FG/TitleBG/Title",
        "Root/FG/grid/item_qq", "Root/FG/grid/item_qq/btn_qq", "Root/FG/grid/item_qq/btn_qq/text_qq",
        "Root/FG/grid/item_email", "Root/FG/grid/item_email/btn_email", "Root/FG/grid/item_email/btn_email/text_email",
        "Root/FG/grid/item_phone", "Root/FG/grid/item_phone/btn_phone", "Root/FG/grid/item_phone/btn_phone/text_phone",
        "Root/FG/btn_close", "Root/FG/btn_close/text_nexttip",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        // The inherited setup runs before any lookup; UIRoot must be set by the next line, since
        // the null-forgiving mark checks nothing at run time and a null root would throw at the
        // first root.Find.
        base.OnInitialize();
        var root = Tran_UIRoot = UIRoot!;
        // These paths are repeated in BinderPaths, so moving an object in the layout means
        // changing both.
        Txt_Title = Find<Concentric.Engine.Ui.Text>("Root/FG/TitleBG/Title");
        Gobj_item_qq = root.Find("Root/FG/grid/item_qq");
        Btn_btn_qq = Find<UIButton>("Root/FG/grid/item_qq/btn_qq");
        Utxt_btn_qq_text_qq = Find<UIText>("Root/FG/grid/item_qq/btn_qq/text_qq");
        Gobj_item_email = root.Find("Root/FG/grid/item_email");
        Btn_btn_email = Find<UIButton>("Root/FG/grid/item_email/btn_email");
        Utxt_btn_email_text_email = Find<UIText>("Root/FG/grid/item_email/btn_email/text_email");
        Gobj_item_phone = root.Find("Root/FG/grid/item_phone");
        Btn_btn_phone = Find<UIButton>("Root/FG/grid/item_phone/btn_phone");
        Utxt_btn_phone_text_phone = Find<UIText>("Root/FG/grid/item_phone/btn_phone/text_phone");
        Btn_btn_close = Find<UIButton>("Root/FG/btn_close");
        Utxt_btn_close_text_nexttip = Find<UIText>("Root/FG/btn_close/text_nexttip");
    }
}
