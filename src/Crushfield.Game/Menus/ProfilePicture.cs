using Crushfield.Game.SaveData;
using Crushfield.Platform.Storage;

namespace Crushfield.Game.Menus;

/// <summary>
/// The player's picture, one setting for the wizard, the career screen and the main menu. Older
/// saves kept the career screen's pick under a key of its own; it is taken over once.
/// </summary>
public static class ProfilePicture
{
    public static readonly string Key = GameDataKeys.Photo.Name;
    public static readonly string OldCareerKey = GameDataKeys.ProfileId.Name;

    public static int Read()
    {
        if (Prefs.HasKey(Key)) return Prefs.GetInt(Key, 0);
        if (!Prefs.HasKey(OldCareerKey)) return 0;
        int old = Prefs.GetInt(OldCareerKey, 0);
        Write(old);
        return old;
    }

    public static void Write(int index)
    {
        Prefs.SetInt(Key, index);
        Prefs.Save();
    }
}
