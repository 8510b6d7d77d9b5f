namespace Ringfall.Desktop.Window;

/// <summary>The content folder is copied next to the executable at build time.</summary>
internal static class ContentPaths
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");
    public static string Fonts => Path.Combine(Root, "fonts");
}
