namespace Engine.Desktop;

/// <summary>
/// The last save of the player preferences when the window closes: the background writer finishes first
/// (its failure would otherwise go unseen), then whatever is still unsaved is written.
/// </summary>
internal static class PreferencesAtExit
{
    /// <summary>True when the disk holds every value; false (and logged) when it does not.</summary>
    public static bool Save(Prefs prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        try
        {
            prefs.WaitForBackgroundSaves();
            if (prefs.IsDirty)
            {
                prefs.Save();
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences could not be saved at exit.");
            Log.Exception(e);
            return false;
        }
    }
}
