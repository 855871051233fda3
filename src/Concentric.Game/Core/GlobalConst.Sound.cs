/*
 * Holds the sound part of the shared constants, so that callers name a clip by constant instead of
 * by string; ScreenWave, for one, hands SOUND_GAME_SCANLINE to the sound manager. The values are
 * bare names, without folder or extension. They have to match the assets letter for letter, so a
 * constant can be renamed freely in code, but a value only together with its asset.
 */
namespace Concentric.Game.Core;

/// <summary>Sound asset names under "Sound/", played through the sound manager.</summary>
public static partial class GlobalConst
{
    public const string SOUND_CHESSES_BREAK = "Break_Ring";
    public const string SOUND_CHESSES_MOUSEDOWN = "Pickup_Ring";
    public const string SOUND_CHESSES_GOBACK = "Back_Ring";
    public const string SOUND_CHESSES_PUTON = "Putdown_Ring";
    public const string SOUND_CHESSES_ENTER = "Impact_Ring";
    public const string SOUND_UI_CLOSE = "Close_UI";
    public const string SOUND_UI_JUMP = "Jump_UI";
    /// <summary>
    /// Not the spoken "gameover", which is SOUND_GAME_GAMEOVER.
    /// </summary>
    public const string SOUND_GAME_OVER = "Lose";
    public const string SOUND_GAME_CHEER = "Cheer";
    public const string SOUND_GAME_GETSCORE = "GetScore";
    public const string SOUND_GAME_SCANLINE = "scanLine";
    public const string SOUND_GAME_OPENGAME = "sss";
    public const string SOUND_EFFECT_EMISSION = "Fireworks_Swoosh";
    public const string SOUND_EFFECT_EXPLOSION = "Fireworks_Pow";
    public const string SOUND_EFFECT_CRACKLE = "Fireworks_Crackle";
    public const string SOND_EFFECT_GAMEBIU = "Game_Biu";
    public const string SOUND_EFFECT_BOOM = "Boom";
    public const string SOUND_EFFECT_BOOMINGAME = "boomIngame";
    /// <summary>
    /// Differs from SOUND_GAME_NEWRECORD ("newrecord") only in its capitals, so a lookup that
    /// ignores case could not tell the two apart.
    /// </summary>
    public const string SOUN_EFFECT_NEWRECORD = "NewRecord";

    // Spoken words.
    public const string SOUND_GAME_GOOD = "good";
    public const string SOUND_GAME_NICE = "nice";
    public const string SOUND_GAME_COOL = "cool";
    public const string SOUND_GAME_GREAT = "great";
    public const string SOUND_GAME_WONDERFUL = "wonderful";
    public const string SOUND_GAME_AMAZING = "amazing";
    public const string SOUND_GAME_EXCELLENT = "excellent";
    public const string SOUND_GAME_PERFECT = "perfect";
    public const string SOUND_GAME_GENIUS = "genius";
    /// <summary>
    /// The spelling "meger" here, in the next two values and in "megerrings" is part of the asset
    /// name; correcting it in code alone would break the lookup.
    /// </summary>
    public const string SOUND_GAME_DOUBLEMERGE = "doublemeger";
    public const string SOUND_GAME_TRIPLEMERGE = "triplemeger";
    public const string SOUND_GAME_SUPERMERGE = "supermeger";
    public const string SOUND_GAME_COMEONBACK = "comeback";
    public const string SOUND_GAME_BACKAGAIN = "backagain";
    public const string SOUND_GAME_LASTCHANCE = "lastchance";
    public const string SOUND_GAME_COMEON = "comeon";
    public const string SOUND_GAME_CHEERUP = "cheerup";
    public const string SOUND_GAME_STILLHAVECHANCE = "stillhavechance";
    public const string SOUND_GAME_GAMEOVER = "gameover";
    public const string SOUND_GAME_NEWRECORD = "newrecord";
    public const string SOUND_GAME_MERGERINGS = "megerrings";
    public const string SOUND_GAME_NEWCOLOR = "newcolor";
    public const string SOUND_GAME_SPEEDUP = "speedup";
    public const string SOUND_GAME_NEWORDER = "neworder";
    public const string SOUND_GAME_ENJOY = "enjoy";

    // Combo words.
    public const string COMBO_GOOD = "good";
    /// <summary>
    /// Holds the same string as SOUND_GAME_COOL, not SOUND_GAME_GREAT, just as COMBO_PERFECT equals
    /// SOUND_GAME_EXCELLENT; go by the value when matching a combo word to a clip.
    /// </summary>
    public const string COMBO_GREAT = "cool";
    public const string COMBO_PERFECT = "excellent";
}
