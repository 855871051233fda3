namespace Concentric.Game.Core.UI;

/// <summary>The languages of the text tables; the game always runs in Chinese.</summary>
public enum EAppLanguage
{
    Default = 0,
    Chinese = 1,
    English = 2,
    DE = 3,
}
