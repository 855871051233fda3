/*
 * Gathers the strings and limits that several systems must agree on, as compile-time constants in
 * one partial class. Asset paths are made by joining a folder constant and a bare name, and the
 * loading code adds the extension. Notifier, below, is a thin sender that passes messages on to
 * the message center.
 */
namespace Concentric.Game.Core;

/// <summary>Fixed names and numbers the game shares: folders, fonts, effects, sprite names, limits.</summary>
public static partial class GlobalConst
{
    /// <summary>
    /// Each folder ends in a slash because callers append the name directly: PATH_IMAGE + "bg_menu"
    /// gives "Image/bg_menu".
    /// </summary>
    public const string PATH_UI = "Prefabs/UI/";
    public const string PATH_IMAGE = "Image/";
    public const string PATH_CONFIG = "Config/";
    public const string PATH_EFFECT = "Effect/";
    public const string PATH_SOUND = "Sound/";
    /// <summary>
    /// GameFonts builds its own constants from this one, so it has to stay const.
    /// </summary>
    public const string PATH_FONT = "Font/";
    public const string PATH_ANIMATOR = "Animator/";
    public const string PATH_ATLAS = "Atlas/";

    public const string CHINESEFONTNAME = "mljxx";
    public const string ENGLISHFONTNAME = "showcardgothic";

    public const string EFFECT_BOMB_SMALL = "eff_Bomb_small";
    public const string EFFECT_BOMB_MIDDLE = "eff_Bomb_middle";
    public const string EFFECT_BOMB_BIG = "eff_Bomb_big";
    public const string EFFECT_XIAOCHU = "eff_xiaochu";
    public const string EFFECT_XIAOCHU_LINE = "eff_xiaochuline";
    public const string EFFECT_BOMB_USED = "eff_rings_Bomb";

    public const string UI_SPITENAME_GAMEMODE = "GameMode";
    /// <summary>
    /// GameBootstrap.StartupTextures repeats these three picture names as literals; change both
    /// together, or the new picture is not decoded ahead.
    /// </summary>
    public const string UI_MENUUI_GAMEMODEFG_CLASSIC = "waikuang";
    public const string UI_MENUUI_GAMEMODEFG_DOUBLE = "demondlight";
    public const string UI_MENUUI_GAMEMODEFG_ONERING = "liu_waikuang";

    public const int MAXREVIVECOUNT = 3;
    public const float PLAYADNEEDGAMETIME = 45.0f;
    public const int ScoreAd_OneScore = 30;
    public const int ADSMAXSCORE = 200;
    public const int RATE_GOLD = 500;
    public const int SHARE_LIMIT = 1;
    public const int SHARE_COINNUM = 200;
    public const string NEXTDAY_GIFTID = "6";
    public const uint UI_STORE_ADITEMID = 1;
    public const int GAMELOGIC_ITEM_MINID = 100;
    public const string developerPayload = "developerPayload";
}

/// <summary>A class with nothing in it that the game keeps for its name.</summary>
public sealed class CommonData { }

/// <summary>Hands messages to the message center.</summary>
public sealed class Notifier
{
    /// <summary>
    /// Looked up on the first send and then kept, so creating a Notifier does not touch the message
    /// center, and later sends go to the same instance.
    /// </summary>
    private MessageCenter? _msgCenter;

    public void SendNotification(uint msgID, object[] content) =>
        (_msgCenter ??= MessageCenter.Instance).SendNotification(msgID, content);
}
