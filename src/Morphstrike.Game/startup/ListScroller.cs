using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Startup;

/// <summary>
/// Scrolls a list that is longer than its window: of the children of <see cref="content"/> only
/// <see cref="visibleCount"/> are shown, from <see cref="first"/> on, and the list layout places the
/// shown ones. Controls call <see cref="ScrollUp"/> and <see cref="ScrollDown"/>. Only the children
/// whose visibility changes are touched, so a list of thousands costs little per frame.
/// </summary>
public sealed class ListScroller : Component
{
    public SceneObject? content;
    public int visibleCount = 6;

    /// <summary>Rows moved by one scroll step.</summary>
    public int step = 3;

    [ShowOnly]
    public int first;

    private int _shownFirst;
    private int _seenCount;
    private SceneObject? _lastSeen;

    /// <summary>Number of rows in the list.</summary>
    public int Count => content?.ChildCount ?? 0;

    [Bindable]
    public void ScrollUp() => ScrollTo(first - step);

    [Bindable]
    public void ScrollDown() => ScrollTo(first + step);

    public void ScrollTo(int row)
    {
        first = Math.Clamp(row, 0, Math.Max(0, Count - visibleCount));
        Apply();
    }

    protected override void OnFrame() => Apply();

    /// <summary>Shows the rows of the window and hides the rest, touching only what changed since the last call.</summary>
    private void Apply()
    {
        if (content is null)
        {
            return;
        }

        var count = content.ChildCount;
        if (count < _seenCount || (_seenCount > 0 && !ReferenceEquals(content.GetChild(_seenCount - 1), _lastSeen)))
        {
            // Rows were removed (the list was rebuilt): start again from the top.
            _seenCount = 0;
            first = Math.Min(first, Math.Max(0, count - visibleCount));
            for (var i = 0; i < count; i++)
            {
                content.GetChild(i).SetActive(InWindow(i));
            }
        }
        else
        {
            for (var i = _seenCount; i < count; i++)
            {
                content.GetChild(i).SetActive(InWindow(i));
            }

            if (first != _shownFirst)
            {
                var low = Math.Min(first, _shownFirst);
                var high = Math.Min(count, Math.Max(first, _shownFirst) + visibleCount);
                for (var i = low; i < high; i++)
                {
                    content.GetChild(i).SetActive(InWindow(i));
                }
            }
        }

        _seenCount = count;
        _lastSeen = count > 0 ? content.GetChild(count - 1) : null;
        _shownFirst = first;
    }

    private bool InWindow(int index) => index >= first && index < first + visibleCount;
}
