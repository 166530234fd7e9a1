namespace Quillmarch.Window.Tests;

/// <summary>A fact that plays in a raylib window; skipped where no display exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Engine.Raylib.DisplayCheck.HasDisplay()) Skip = "No display for a window.";
    }
}
