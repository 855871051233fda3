/*
 * Gives senders and observers a shared key: MessageCenter looks up its observer list by the whole
 * number, so both sides must use the same constant. Each value has to stay unique, because the
 * compiler accepts duplicates and two equal ids would share one observer list.
 */
namespace Concentric.Game.Core;

/// <summary>The message ids of the message center.</summary>
public static class MessageID
{
    public const uint UI_TEST_CHANGE_NAME = 0x1;
    public const uint UI_GAME_ENTERMENUSTATE = 0x100002;
    public const uint UI_GAME_LOOKADS = 0x100003;
    public const uint UI_GAME_REFUSE_LOOKADS = 0x100004;
    public const uint UI_GAME_SHOW_HINT = 0x100005;
    public const uint UI_GAME_SHOW_MESSAGEBOX = 0x100006;
    public const uint UI_ACHIEVE_REFRESH_PROGRESS_AWARD = 0x100007;
    public const uint ACHIEVE_REWARD_COUNT_NOTIFY = 0x100008;
    public const uint UI_GIFT_UPDATE_SURE = 0x100009;
    /// <summary>
    /// The hex digits are counted as if decimal, so 0x100009 is followed by 0x100010 and 0x10000A
    /// to 0x10000F stay unused; the same jump follows 0x100019, 0x100029 and 0x100039.
    /// </summary>
    public const uint UI_GIFT_UPDATE_DESC = 0x100010;
    public const uint ACHIEVE_COMPLETED_TIP = 0x100011;
    public const uint UPDATE_GAMETIME = 0x100012;
    public const uint UI_FLYGOLD_GOLD = 0x100013;
    public const uint UI_FLYGOLD_ITEM = 0x100014;
    public const uint UI_RESBAR_CHANGE_GOLD = 0x100015;
    public const uint UI_RESBAR_GOLD_NUM_ANIM = 0x100016;
    public const uint UI_STORE_PARTICLE_REGISTER = 0x100017;
    public const uint UI_RESBAR_HIDE_BAG = 0x100018;
    public const uint UI_STORE_REGISTER_SEE_AD_ITEM = 0x100019;
    public const uint UI_NATIVEADUI_LOAD = 0x100020;
    public const uint UI_NATIVEADUI_SHOW = 0x100021;
    public const uint UI_NATIVEADUI_CLOSE = 0x100022;
    public const uint UI_FBNATIVEAD_LOAD = 0x100023;
    public const uint UI_FBNATIVEAD_SHOW = 0x100024;
    public const uint UI_FBNATIVEAD_CLOSE = 0x100025;
    public const uint UI_FBNATIVEAD_ISLOADED = 0x100026;
    public const uint UI_STORE_UPDATEALLMONETARY = 0x100027;
    public const uint UI_MARKCALLBACK = 0x100028;
    public const uint UI_CDK_CLOSE = 0x100029;
    public const uint UI_CDK_OPEN = 0x100030;
    public const uint UI_GETAWARDUI_CLOSE = 0x100031;
    public const uint UI_GETAWARDUI_OPEN = 0x100032;
    public const uint UI_STOREUI_CLOSE = 0x100033;
    public const uint UI_STOREUI_OPEN = 0x100034;
    public const uint UI_RATEUI_CLOSE = 0x100035;
    public const uint UI_RATEUI_OPEN = 0x100036;
    /// <summary>
    /// From here OPEN comes before CLOSE, the reverse of the pairs above, so one id of a pair can't
    /// be computed from the other by a fixed offset.
    /// </summary>
    public const uint UI_ABOUTUSUI_OPEN = 0x100037;
    public const uint UI_ABOUTUSUI_CLOSE = 0x100038;
    public const uint UI_GAMERULEUI_OPEN = 0x100039;
    public const uint UI_GAMERULEUI_CLOSE = 0x100040;
    /// <summary>
    /// The different leading digit has no effect on delivery, since ids are matched only for
    /// equality, not by range.
    /// </summary>
    public const uint UI_GAME_RESET = 0x200001;
}
