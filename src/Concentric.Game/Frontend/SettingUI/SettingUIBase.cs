/*
 * Looks up the settings screen's widgets by layout path and holds them in protected fields, which
 * SettingUI then reads. SettingUI.OnInitialize calls this class's OnInitialize first, then
 * attaches its button listeners; OnShow later fills the labels and switches rows on or off. The
 * fields are nullable and SettingUI guards each use, so a widget that is null is passed over
 * without an error. BinderPaths names the same paths a second time and must be kept in step with
 * the lookups.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the settings screen: its rows, their buttons and labels, the two switches and the ad row.</summary>
public abstract class SettingUIBase : UICommonAnim_Fade
{
    protected SceneObject? Tran_UIRoot;
    /// <summary>
    /// SettingUI.OnShow sets the visibility of the recover, aboutus, noad and evaluation rows again
    /// at each show; it leaves the rules, sound, eye and cdkey rows as they are.
    /// </summary>
    protected SceneObject? Gobj_SettingItem_rules, Gobj_SettingItem_aboutus, Gobj_SettingItem_sound, Gobj_SettingItem_recover;
    protected SceneObject? Gobj_SettingItem_eye, Gobj_SettingItem_evaluation, Gobj_SettingItem_noad, Gobj_SettingItem_cdkey;
    protected UIButton? Btn_btn_click_rules, Btn_btn_click_aboutus, Btn_btn_click_sound, Btn_btn_close, Btn_btn_click_cdkey;
    /// <summary>
    /// btn_colormodel is the button of the eye-protection switch, found at EyeButtonPath; its click
    /// reaches BtnEvnt_btn_eye.
    /// </summary>
    protected UIButton? btn_colormodel, btn_click_noad, btn_click_evaluation;
    protected Text? Txt_btn_click_rules_Text_rules, Txt_btn_click_aboutus_Text_aboutus, Txt_Text_sound, Txt_Text_recover;
    protected Text? Txt_btn_click_eye_Text_eye, Txt_Text_evaluation, Txt_Text_noad, Txt_btn_click_cdkey_Text_cdkey;
    /// <summary>
    /// Each switch is drawn by a pair of objects. SettingUI activates the sound pair in opposite
    /// states, and picks the eye pair by ProtectionEye: 0 shows off, 1 shows on.
    /// </summary>
    protected SceneObject? obj_sound_off, obj_sound_on, obj_eye_off, obj_eye_on;
    protected Text? text_sound_off, text_sound_on, text_eye_off, text_eye_on;
    protected SceneObject? Gobj_adsize, Gobj_topleft, Gobj_bottomright;

    /// <summary>
    /// The clickable part of a switch is the bg child, and the on and off objects lie below it, so
    /// this constant is also their prefix: adding "/obj_off/Text_off" gives
    /// "items/SettingItem_sound/btn_click_sound/bg/obj_off/Text_off". The row's own label,
    /// Text_sound, is a sibling of bg and is spelled out in full.
    /// </summary>
    protected const string SoundButtonPath = "items/SettingItem_sound/btn_click_sound/bg";
    protected const string EyeButtonPath = "items/SettingItem_eye/btn_click_eye/bg";

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "items/SettingItem_rules", "items/SettingItem_rules/btn_click_rules", "items/SettingItem_rules/btn_click_rules/Text_rules",
        "items/SettingItem_aboutus", "items/SettingItem_aboutus/btn_click_aboutus", "items/SettingItem_aboutus/btn_click_aboutus/Text_aboutus",
        "items/SettingItem_sound", SoundButtonPath, "items/SettingItem_sound/btn_click_sound/Text_sound",
        "items/SettingItem_recover", "items/SettingItem_recover/btn_click_recover/Text_recover",
        "items/SettingItem_eye", "items/SettingItem_eye/btn_click_eye/Text_eye",
        "items/SettingItem_evaluation", "items/SettingItem_evaluation/btn_click/Text_evaluation",
        "items/SettingItem_noad", "items/SettingItem_noad/btn_click_noad/Text_noad",
        "btn_close",
        SoundButtonPath + "/obj_off", SoundButtonPath + "/obj_on", SoundButtonPath + "/obj_off/Text_off", SoundButtonPath + "/obj_on/Text_on",
        EyeButtonPath, EyeButtonPath + "/obj_off", EyeButtonPath + "/obj_on", EyeButtonPath + "/obj_off/Text_off", EyeButtonPath + "/obj_on/Text_on",
        "items/SettingItem_noad/btn_click_noad", "items/SettingItem_evaluation/btn_click",
        "items/SettingItem_cdkey", "items/SettingItem_cdkey/btn_click_cdkey", "items/SettingItem_cdkey/btn_click_cdkey/Text_cdkey",
        "items/adsize", "items/adsize/bg/topleft", "items/adsize/bg/bottomright",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Middle;

    /// <summary>
    /// Must run before any listener is attached: SettingUI binds clicks through null-conditional
    /// calls, so a button field not yet filled would get no listener and raise no error.
    /// </summary>
    public override void OnInitialize()
    {
        base.OnInitialize();
        // The null-forgiving mark only silences the compiler; UIRoot has to be set once the base
        // call has returned, because the next line dereferences it.
        var root = Tran_UIRoot = UIRoot!;
        Gobj_SettingItem_rules = root.Find("items/SettingItem_rules");
        Btn_btn_click_rules = Find<UIButton>("items/SettingItem_rules/btn_click_rules");
        Txt_btn_click_rules_Text_rules = Find<Text>("items/SettingItem_rules/btn_click_rules/Text_rules");
        Gobj_SettingItem_aboutus = root.Find("items/SettingItem_aboutus");
        Btn_btn_click_aboutus = Find<UIButton>("items/SettingItem_aboutus/btn_click_aboutus");
        Txt_btn_click_aboutus_Text_aboutus = Find<Text>("items/SettingItem_aboutus/btn_click_aboutus/Text_aboutus");
        Gobj_SettingItem_sound = root.Find("items/SettingItem_sound");
        Btn_btn_click_sound = Find<UIButton>(SoundButtonPath);
        Txt_Text_sound = Find<Text>("items/SettingItem_sound/btn_click_sound/Text_sound");
        Gobj_SettingItem_recover = root.Find("items/SettingItem_recover");
        Txt_Text_recover = Find<Text>("items/SettingItem_recover/btn_click_recover/Text_recover");
        Gobj_SettingItem_eye = root.Find("items/SettingItem_eye");
        Txt_btn_click_eye_Text_eye = Find<Text>("items/SettingItem_eye/btn_click_eye/Text_eye");
        Gobj_SettingItem_evaluation = root.Find("items/SettingItem_evaluation");
        Txt_Text_evaluation = Find<Text>("items/SettingItem_evaluation/btn_click/Text_evaluation");
        Gobj_SettingItem_noad = root.Find("items/SettingItem_noad");
        Txt_Text_noad = Find<Text>("items/SettingItem_noad/btn_click_noad/Text_noad");
        // The close button hangs directly under the screen root, not under items like the rows.
        Btn_btn_close = Find<UIButton>("btn_close");
        obj_sound_off = root.Find(SoundButtonPath + "/obj_off");
        obj_sound_on = root.Find(SoundButtonPath + "/obj_on");
        text_sound_off = Find<Text>(SoundButtonPath + "/obj_off/Text_off");
        text_sound_on = Find<Text>(SoundButtonPath + "/obj_on/Text_on");
        btn_colormodel = Find<UIButton>(EyeButtonPath);
        obj_eye_off = root.Find(EyeButtonPath + "/obj_off");
        obj_eye_on = root.Find(EyeButtonPath + "/obj_on");
        text_eye_off = Find<Text>(EyeButtonPath + "/obj_off/Text_off");
        text_eye_on = Find<Text>(EyeButtonPath + "/obj_on/Text_on");
        btn_click_noad = Find<UIButton>("items/SettingItem_noad/btn_click_noad");
        // This row's button is named plain btn_click, without the suffix the other rows carry, so
        // its path cannot be derived from the row's name.
        btn_click_evaluation = Find<UIButton>("items/SettingItem_evaluation/btn_click");
        Gobj_SettingItem_cdkey = root.Find("items/SettingItem_cdkey");
        Btn_btn_click_cdkey = Find<UIButton>("items/SettingItem_cdkey/btn_click_cdkey");
        Txt_btn_click_cdkey_Text_cdkey = Find<Text>("items/SettingItem_cdkey/btn_click_cdkey/Text_cdkey");
        Gobj_adsize = root.Find("items/adsize");
        // Both marker objects are nested one level deeper, under adsize/bg, so renaming bg breaks
        // these two lookups but not the one for adsize.
        Gobj_topleft = root.Find("items/adsize/bg/topleft");
        Gobj_bottomright = root.Find("items/adsize/bg/bottomright");
    }
}
