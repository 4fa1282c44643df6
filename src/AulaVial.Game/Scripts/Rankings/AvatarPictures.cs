using AulaVial.Engine;

namespace AulaVial.PlayerHub;

/// <summary>The picture of a player's avatar key for the trainer's board and top three (the shipped set, <see cref="AvatarCatalog"/>).</summary>
public static class AvatarPictures
{
    /// <summary>The picture named by the key; the first of the set for a key it does not know, null without pictures.</summary>
    public static Texture? For(string? key)
    {
        var all = AvatarCatalog.All;
        foreach (var entry in all)
        {
            if (entry.Picture.Name == key)
            {
                return entry.Picture;
            }
        }
        return all.Count > 0 ? all[0].Picture : null;
    }
}
