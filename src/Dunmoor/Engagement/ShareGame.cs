/*
 * Saves the given icon as a PNG in the temporary cache folder, passes its path with a fixed
 * subject and message to the device's share service, then records an analytics event; a null icon
 * or a failed write ends the action before both.
 */
using Qorra.Engine;

namespace Dunmoor;

/// <summary>The "share the game" button: the share sheet with the game's icon, a subject and an invitation.</summary>
public sealed class ShareGame : Component
{
    /// <summary>
    /// Fixed name, so each share overwrites the last PNG instead of adding another.
    /// </summary>
    public const string ImageName = "shared img.png";
    public const string Subject = "Chill Out with Fizzmarlow: Perfect for Casual Gamers :video_game::leaves:";
    public const string Message = "Hey! :wave: I've discovered an amazing game that I think you'll love. It's called Fizzmarlow, and it's seriously addictive! Do install and play it. Whether you're a seasoned gamer or just looking for some casual fun, this game has something for everyone.\n";

    public void ShareGameAction(Texture? icon)
    {
        if (icon == null)
        {
            Log.Warning("[ShareGame] ShareGameAction: there is no icon to share");
            return;
        }
        var path = Path.Combine(DataPaths.TemporaryCachePath, ImageName);
        try
        {
            // Does nothing if the folder exists; without the folder the write below would throw,
            // and the share would end in the catch.
            Directory.CreateDirectory(DataPaths.TemporaryCachePath);
            File.WriteAllBytes(path, icon.EncodePng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ShareGame] ShareGameAction: {path} could not be written: {e.Message}");
            return;
        }
        DeviceServices.Current.ShareFile(path, Subject, Message, "",
            (result, target) => Log.Info("Share result: " + result + ", selected app: " + target));
        // Sent whatever result the callback reports, so it counts share attempts, not completed
        // shares.
        GameAnalytics.NewDesignEvent("Share Game");
    }
}
