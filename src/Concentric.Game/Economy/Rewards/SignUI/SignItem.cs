using System.Globalization;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>One day cell of the sign-in calendar: its day, the day's reward, whether it is today's claim and whether it was received.</summary>
public sealed class SignItem
{
    public readonly SceneObject root;
    public readonly UIButton? Btn_bg_light;
    public readonly Image? Img_bg_disable, Img_bg_enable, Img_icon, Img_fg;
    public readonly Text? Txt_Text_day, Txt_Text_num;

    /// <summary>The cell's day, from 1.</summary>
    public int dayidx;

    public SignItem(SceneObject cell)
    {
        root = cell;
        Btn_bg_light = cell.Find("bg_light")?.GetComponent<UIButton>();
        Img_bg_disable = cell.Find("bg_disable")?.GetComponent<Image>();
        Img_bg_enable = cell.Find("bg_enable")?.GetComponent<Image>();
        Img_icon = cell.Find("icon")?.GetComponent<Image>();
        Txt_Text_day = cell.Find("Text_day")?.GetComponent<Text>();
        Txt_Text_num = cell.Find("Text_num")?.GetComponent<Text>();
        Img_fg = cell.Find("fg")?.GetComponent<Image>();
    }

    /// <summary>Shows day <paramref name="idx"/>: its name, the count of its first reward and its icon. A day without a row keeps the layout's content (logged).</summary>
    public void SetValue(int idx)
    {
        dayidx = idx;
        var row = ConfigManager.Instance.SignData is { } days && days.ContainsKey((uint)idx) ? days.GetData((uint)idx) : null;
        if (row is null)
        {
            Log.Error("签到配置错误 day = " + idx.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (Txt_Text_day is not null)
            Txt_Text_day.Content = string.Format(CultureInfo.InvariantCulture, CommonFunction.GetConstString(59), idx);
        if (Txt_Text_num is not null)
            Txt_Text_num.Content = row.AllItem.Count > 0 ? row.AllItem.First().Value.ToString(CultureInfo.InvariantCulture) : "";
        if (Img_icon is not null)
        {
            Img_icon.Sprite = ResourceManager.Instance.LoadSprite(row.Icon);
            Img_icon.SetNativeSize();
        }
    }

    /// <summary>Today's claim: the highlight shows and the bright card replaces the plain one.</summary>
    public void AwardDay(bool state)
    {
        Btn_bg_light?.SceneObject.SetActive(state);
        if (Img_bg_enable is not null) Img_bg_enable.Enabled = state;
        if (Img_bg_disable is not null) Img_bg_disable.Enabled = !state;
    }

    /// <summary>The received mark.</summary>
    public void AlreadyReceived(bool state) => Img_fg?.SceneObject.SetActive(state);
}
