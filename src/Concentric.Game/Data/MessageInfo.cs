namespace Concentric.Game.Data;

/// <summary>The buttons of the confirm box.</summary>
public enum MessageBoxType
{
    None = 0,
    Yes = 1,
    YesAndNo = 2,
}

/// <summary>A request of the confirm box: text ids of its title, message and buttons, and the buttons' actions.</summary>
public sealed class MessageInfo
{
    public uint Title;
    public uint Info;
    public uint SureTxt;
    public uint CancelTxt;
    public MessageBoxType Type = MessageBoxType.YesAndNo;
    public Action? SureAction;
    public Action? CancelAction;
}

/// <summary>One toast, parsed from its text: "info#iconName#info2" (split at the first and the last "#").</summary>
public sealed class HintData
{
    public string info = "";
    public string iconName = "";
    public string info2 = "";

    public HintData(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var first = text.IndexOf('#');
        var last = text.LastIndexOf('#');
        if (first < 0 || first == last)
        {
            info = text;
            return;
        }
        info = text[..first];
        iconName = text[(first + 1)..last];
        info2 = text[(last + 1)..];
    }
}
