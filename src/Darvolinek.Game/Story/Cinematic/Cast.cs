namespace Darvolinek.Game.Story.Cinematic;

/// <summary>One line of the credits: a role and who took it (unshaped Persian).</summary>
public sealed record Cast(string _title, string _name)
{
    /// <summary>The role over the name, each shaped for display.</summary>
    public string GetFullContent() => Text.CPersianConverter.ToPersian(_title) + "\n" + Text.CPersianConverter.ToPersian(_name);
}
