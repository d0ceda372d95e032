namespace Morphstrike.Platform.Content;

/// <summary>Names shared by the scene document writer and reader.</summary>
internal static class SceneDocumentFormat
{
    public const int Version = 1;
}
