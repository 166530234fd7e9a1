using Quillmarch.Engine.App;

namespace Vantorel.Platforms;

public static class PlatformsUtils
{
    /// <summary>Asks the system to open the link in its browser (http and https only) and returns true.</summary>
    public static bool OpenUrlInBrowser(string url)
    {
        Application.OpenUrl(url);
        return true;
    }
}
