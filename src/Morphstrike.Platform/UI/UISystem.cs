using System.Numerics;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.UI;

/// <summary>
/// Lays out every shown canvas, hit-tests pointers and delivers their events, all in the input phase
/// and in unscaled time. Draw order is hit order reversed: world canvases first, then screen canvases
/// by sort order (scene order on ties), each parent before its children and earlier siblings before
/// later ones; the top-most shown element under a pointer wins. Devices and scripts queue pointers
/// and key actions at any time; they are delivered, in arrival order, at the start of the next frame,
/// after which the virtual controls are latched for the frame.
/// </summary>
public sealed class UISystem : IRuntimeSystem
{
    private readonly List<Canvas> _orderedCanvases = new();
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();

    // The canvases the last walk of the scene found, with the parents above each (their number and
    // the objects), so a layout walks the scene again only when a canvas came, went or moved in the tree.
    private readonly List<Canvas> _found = new();
    private readonly List<int> _foundDepths = new();
    private readonly List<SceneObject> _foundParents = new();
    private bool _canvasesChanged = true;
    private readonly List<UIDrawItem> _drawList = new();
    private readonly Dictionary<SceneObject, int> _drawIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<IInputFeed> _feeds = new();
    private readonly List<QueuedEvent> _queue = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Component> _handlers = new();
    private Action<string>? _keyCapture;

    public UISystem(Runtime runtime, VirtualInput input)
    {
        _runtime = runtime;
        Input = input;
    }

    public VirtualInput Input { get; }

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>The 3D camera's projection, for drawing world canvases; the app sets it.</summary>
    public IScreenProjector? Projector { get; set; }

    /// <summary>The shown interface objects of the last layout, in draw order.</summary>
    public IReadOnlyList<UIDrawItem> DrawList => _drawList;

    /// <summary>The top-most shown modal panel (dialog or screen), or null.</summary>
    public Panel? TopModal { get; private set; }

    public bool IsModalUp => TopModal is not null;

    /// <summary>
    /// The control the gamepad's confirm button presses, moved by <see cref="Navigate"/>; null until the
    /// pad moves it, and again after a pointer press. It is only pressed while reachable.
    /// </summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>The focused control when it can be pressed now: the one to draw as focused.</summary>
    public SceneObject? ShownFocus => Focused is { } f && IsReachable(f) ? f : null;

    /// <summary>True while a caller waits for the next key (<see cref="CaptureKey"/>).</summary>
    public bool IsCapturingKey => _keyCapture is not null;

    /// <summary>Registers the virtual controls (if missing) and the interface system on a runtime.</summary>
    public static UISystem Install(Runtime runtime)
    {
        if (runtime.GetSystem<UISystem>() is { } existing)
        {
            return existing;
        }

        var input = runtime.Services.Get<VirtualInput>();
        if (input is null)
        {
            input = new VirtualInput();
            runtime.Services.Register(input);
        }

        var ui = new UISystem(runtime, input);
        runtime.AddSystem(ui);
        runtime.Services.Register(ui);
        return ui;
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void AddFeed(IInputFeed feed) => _feeds.Add(feed);

    public void PointerDown(int pointerId, Vector2 position, string? actionWhenMissed = null) =>
        _queue.Add(new QueuedEvent(EventKind.Down, pointerId, position, actionWhenMissed));

    public void PointerMove(int pointerId, Vector2 position) => _queue.Add(new QueuedEvent(EventKind.Move, pointerId, position, null));

    public void PointerUp(int pointerId, Vector2 position) => _queue.Add(new QueuedEvent(EventKind.Up, pointerId, position, null));

    /// <summary>A key (or pad button, or locked mouse button) goes down: it presses the first reachable control with that action.</summary>
    public void ActionDown(string action, int keyId) => _queue.Add(new QueuedEvent(EventKind.ActionDown, keyId, Vector2.Zero, action));

    public void ActionUp(int keyId) => _queue.Add(new QueuedEvent(EventKind.ActionUp, keyId, Vector2.Zero, null));

    /// <summary>
    /// A pad direction button with an action goes down: it presses the control with that action when one
    /// is reachable (the d-pad's form buttons in a fight), otherwise it moves the focus that way.
    /// </summary>
    public void DirectionDown(string? action, Vector2 direction, int keyId) =>
        _queue.Add(new QueuedEvent(EventKind.Direction, keyId, direction, action));

    /// <summary>Moves the focus towards the nearest reachable control that way (x right, y down), on menus and dialogs only.</summary>
    public void Navigate(Vector2 direction) => _queue.Add(new QueuedEvent(EventKind.Direction, 0, direction, null));

    /// <summary>The confirm button goes down: it presses the focused control, as a key would (lifted by <see cref="ActionUp"/>).</summary>
    public void ConfirmDown(int keyId) => _queue.Add(new QueuedEvent(EventKind.Confirm, keyId, Vector2.Zero, null));

    /// <summary>
    /// The next key pressed goes to <paramref name="onKey"/> by name instead of to the bindings (the
    /// settings screen waits for a key to bind this way). A later call replaces an earlier one.
    /// </summary>
    public void CaptureKey(Action<string> onKey) => _keyCapture = onKey ?? throw new ArgumentNullException(nameof(onKey));

    public void CancelKeyCapture() => _keyCapture = null;

    /// <summary>A device reports a pressed key by name; it reaches the waiting capture in the next frame.</summary>
    public void KeyPressed(string keyName) => _queue.Add(new QueuedEvent(EventKind.Key, 0, Vector2.Zero, keyName ?? throw new ArgumentNullException(nameof(keyName))));

    /// <summary>Moves the first reachable slider with that action by a fraction of its range (throttle keys).</summary>
    public void NudgeAction(string action, float fractionOfRange)
    {
        if (FirstReachable(action) is { } obj && obj.GetComponent<Slider>() is { interactable: true } slider)
        {
            slider.Value += (slider.maxValue - slider.minValue) * fractionOfRange;
        }
    }

    void IRuntimeSystem.SampleInput()
    {
        Layout();
        foreach (var feed in _feeds)
        {
            feed.Feed(this);
        }

        for (var i = 0; i < _queue.Count; i++)
        {
            Deliver(_queue[i]);
        }

        _queue.Clear();
        Input.Latch();
    }

    private static long DrawKey(Canvas c) => c.mode == CanvasMode.World ? long.MinValue : c.sortOrder;

    /// <summary>Recomputes every rectangle, the draw list and the top-most modal for the current screen size.</summary>
    public void Layout()
    {
        _drawList.Clear();
        _drawIndex.Clear();
        _canvases.Clear();
        TopModal = null;
        FindCanvases();
        _canvases.AddRange(_found);
        _canvases.RemoveAll(c => c.SceneObject.Parent?.GetComponentInParent<Canvas>() is not null);
        // World canvases first, then screen canvases by sort order; ties keep scene order. An insertion
        // sort on a reused list: this runs every frame and must not allocate.
        var order = _orderedCanvases;
        order.Clear();
        order.AddRange(_canvases);
        for (var i = 1; i < order.Count; i++)
        {
            var item = order[i];
            var j = i - 1;
            while (j >= 0 && DrawKey(order[j]) > DrawKey(item))
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = item;
        }

        foreach (var canvas in order)
        {
            if (canvas.mode == CanvasMode.World)
            {
                var root = new RectF(-canvas.worldSize.X * 0.5f, -canvas.worldSize.Y * 0.5f, canvas.worldSize.X, canvas.worldSize.Y);
                Visit(canvas.SceneObject, canvas, root, 1f, 0);
            }
            else
            {
                var scale = canvas.ScaleFor(ScreenWidth, ScreenHeight);
                var root = new RectF(0f, 0f, ScreenWidth / scale, ScreenHeight / scale);
                Visit(canvas.SceneObject, canvas, root, scale, 0);
            }
        }

        for (var i = _drawList.Count - 1; i >= 0 && TopModal is null; i--)
        {
            if (_drawList[i].Canvas.mode == CanvasMode.Screen && _drawList[i].Object.GetComponent<Panel>() is { modal: true, Enabled: true } p)
            {
                TopModal = p;
            }
        }
    }

    /// <summary>A canvas was enabled, disabled, shown, hidden or removed: the next layout looks for canvases afresh.</summary>
    internal void CanvasesChanged() => _canvasesChanged = true;

    /// <summary>The enabled canvases in active objects, in scene order, as a walk of the whole scene finds them.</summary>
    private void FindCanvases()
    {
        if (!_canvasesChanged && SameParents())
        {
            return;
        }

        _canvasesChanged = false;
        _found.Clear();
        _runtime.FindComponents(_found);
        _foundParents.Clear();
        _foundDepths.Clear();
        foreach (var canvas in _found)
        {
            var depth = 0;
            for (var p = canvas.SceneObject.Parent; p is not null; p = p.Parent)
            {
                _foundParents.Add(p);
                depth++;
            }

            _foundDepths.Add(depth);
        }
    }

    /// <summary>True while every canvas found sits under the same parents as then: a move in the tree can change the scene order.</summary>
    private bool SameParents()
    {
        var k = 0;
        for (var i = 0; i < _found.Count; i++)
        {
            var p = _found[i].SceneObject.Parent;
            for (var d = 0; d < _foundDepths[i]; d++, k++)
            {
                if (!ReferenceEquals(p, _foundParents[k]))
                {
                    return false;
                }

                p = p!.Parent;
            }

            if (p is not null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The top-most shown element under a screen point that takes pointers, or null.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var item = _drawList[i];
            if (item.Canvas.mode == CanvasMode.Screen && item.Rect.Contains(screen) && TakesPointers(item.Object))
            {
                return item.Object;
            }
        }

        return null;
    }

    /// <summary>The object whose handlers a press at this point would reach: the hit element or its nearest ancestor with a handler.</summary>
    public SceneObject? HandlerAt(Vector2 screen) => HandlerOf(HitTest(screen));

    /// <summary>Whether a pointer at the control's centre would press it: shown, interactable, enabled and not covered.</summary>
    public bool IsReachable(SceneObject control)
    {
        if (!control.ActiveInHierarchy || control.GetComponent<Selectable>() is not { interactable: true, Enabled: true })
        {
            return false;
        }

        return TryGetScreenRect(control, out var rect) && ReferenceEquals(HandlerAt(rect.Center), control);
    }

    public bool TryGetScreenRect(SceneObject obj, out RectF rect)
    {
        if (_drawIndex.TryGetValue(obj, out var i) && _drawList[i].Canvas.mode == CanvasMode.Screen)
        {
            rect = _drawList[i].Rect;
            return true;
        }

        rect = default;
        return false;
    }

    /// <summary>Where a screen point lies in a canvas's reference units (for placing an element at a projected point).</summary>
    public Vector2 ScreenToCanvas(Canvas canvas, Vector2 screen) => screen / canvas.ScaleFor(ScreenWidth, ScreenHeight);

    private void Visit(SceneObject obj, Canvas canvas, RectF rect, float scale, int depth)
    {
        if (obj.GetComponent<UIRect>() is { } ui)
        {
            ui.Rect = rect;
            ui.ScreenRect = canvas.mode == CanvasMode.Screen ? rect.Scaled(scale) : rect;
        }

        _drawIndex[obj] = _drawList.Count;
        _drawList.Add(new UIDrawItem(obj, canvas, canvas.mode == CanvasMode.Screen ? rect.Scaled(scale) : rect, scale, depth));
        var list = obj.GetComponent<ListLayout>() is { Enabled: true } l ? l : null;
        var cursor = list?.padding ?? 0f;
        foreach (var child in obj.Children)
        {
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            var childUi = child.GetComponent<UIRect>();
            RectF childRect;
            if (list is not null)
            {
                var length = childUi is null ? 40f : list.vertical ? childUi.sizeDelta.Y : childUi.sizeDelta.X;
                childRect = list.vertical
                    ? new RectF(rect.X + list.padding, rect.Y + cursor, rect.Width - (2f * list.padding), length)
                    : new RectF(rect.X + cursor, rect.Y + list.padding, length, rect.Height - (2f * list.padding));
                cursor += length + list.spacing;
            }
            else
            {
                childRect = childUi?.Resolve(rect) ?? rect;
            }

            Visit(child, canvas, childRect, scale, depth + 1);
        }
    }

    private static bool TakesPointers(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (!c.Enabled)
            {
                continue;
            }

            if (c is Image { raycastTarget: true } or Text { raycastTarget: true } or Selectable)
            {
                return true;
            }
        }

        return false;
    }

    private static SceneObject? HandlerOf(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is IPointerHandler && c.Enabled)
                {
                    return o;
                }
            }

            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private SceneObject? FirstReachable(string action)
    {
        _selectables.Clear();
        _runtime.FindComponents(_selectables);
        for (var i = _selectables.Count - 1; i >= 0; i--)
        {
            var s = _selectables[i];
            if (s.action == action && IsReachable(s.SceneObject))
            {
                return s.SceneObject;
            }
        }

        return null;
    }

    private SceneObject? EscapeTarget()
    {
        if (TopModal is { } modal)
        {
            return modal.escapeControl is { } c && IsReachable(c.SceneObject) ? c.SceneObject : null;
        }

        return FirstReachable(UIActions.Pause);
    }

    /// <summary>
    /// Menus and dialogs take focus moves; a fight does not (its movement stick is up and no dialog
    /// covers it), so the stick and d-pad there only steer.
    /// </summary>
    private bool TakesFocusMoves()
    {
        if (TopModal is not null)
        {
            return true;
        }

        foreach (var item in _drawList)
        {
            if (item.Object.GetComponent<MoveStick>() is { Enabled: true })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The controls focus can go to: reachable buttons on screen canvases, inside the top-most dialog when one is up.</summary>
    private void FocusCandidates(List<(SceneObject Obj, Vector2 Centre)> into)
    {
        into.Clear();
        foreach (var item in _drawList)
        {
            if (item.Canvas.mode != CanvasMode.Screen || item.Object.GetComponent<Button>() is null || !IsReachable(item.Object))
            {
                continue;
            }

            if (TopModal is { } modal && !IsInside(item.Object, modal.SceneObject))
            {
                continue;
            }

            into.Add((item.Object, item.Rect.Center));
        }
    }

    private static bool IsInside(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private readonly List<(SceneObject Obj, Vector2 Centre)> _focusCandidates = new();

    private void MoveFocus(Vector2 direction)
    {
        if (!TakesFocusMoves())
        {
            return;
        }

        FocusCandidates(_focusCandidates);
        if (_focusCandidates.Count == 0)
        {
            Focused = null;
            return;
        }

        var current = Focused is { } f ? _focusCandidates.FindIndex(c => ReferenceEquals(c.Obj, f)) : -1;
        if (current < 0)
        {
            // The first move only shows where the focus starts: in reading order, the left-most of the
            // top row (centres less than a row's slack apart count as one row).
            const float rowSlack = 16f;
            var first = _focusCandidates[0];
            foreach (var c in _focusCandidates)
            {
                if (c.Centre.Y < first.Centre.Y - rowSlack || (MathF.Abs(c.Centre.Y - first.Centre.Y) <= rowSlack && c.Centre.X < first.Centre.X))
                {
                    first = c;
                }
            }

            Focused = first.Obj;
            return;
        }

        var dir = Vector2.Normalize(direction);
        var from = _focusCandidates[current].Centre;
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var (obj, centre) in _focusCandidates)
        {
            var d = centre - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }

            // Straight ahead beats nearer but far to the side.
            var aside = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            var score = along + (2f * aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = obj;
            }
        }

        if (best is not null)
        {
            Focused = best;
        }
    }

    private void Deliver(QueuedEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Key:
                var capture = _keyCapture;
                _keyCapture = null;
                capture?.Invoke(e.Action!);
                return;
            case EventKind.Direction:
                if (e.Action is { } padAction && e.Pointer != 0 && FirstReachable(padAction) is not null)
                {
                    if (!_pointers.ContainsKey(e.Pointer))
                    {
                        StartAction(padAction, e.Pointer);
                    }

                    return;
                }

                if (e.Position != Vector2.Zero)
                {
                    MoveFocus(e.Position);
                }

                return;
            case EventKind.Confirm:
                if (_pointers.ContainsKey(e.Pointer))
                {
                    return;
                }

                if (ShownFocus is { } focused)
                {
                    var at = TryGetScreenRect(focused, out var fr) ? fr.Center : Vector2.Zero;
                    _pointers[e.Pointer] = new PointerState(focused, at, at, true);
                    Send(focused, h => h.OnPointerDown(Event(focused, e.Pointer, at, at, Vector2.Zero, false, true)));
                }
                else
                {
                    MoveFocus(Vector2.UnitY);
                }

                return;
            case EventKind.Down:
                if (_pointers.ContainsKey(e.Pointer))
                {
                    return;
                }

                Focused = null;

                var hit = HitTest(e.Position);
                if (hit is null && e.Action is { } missed)
                {
                    StartAction(missed, e.Pointer);
                    return;
                }

                var target = HandlerOf(hit);
                _pointers[e.Pointer] = new PointerState(target, e.Position, e.Position, false);
                if (target is not null)
                {
                    Send(target, h => h.OnPointerDown(Event(target, e.Pointer, e.Position, e.Position, Vector2.Zero, false, false)));
                }

                return;
            case EventKind.Move:
                if (_pointers.TryGetValue(e.Pointer, out var moving) && !moving.FromKey)
                {
                    var delta = e.Position - moving.Last;
                    _pointers[e.Pointer] = moving with { Last = e.Position };
                    if (moving.Target is { } t && delta != Vector2.Zero)
                    {
                        Send(t, h => h.OnDrag(Event(t, e.Pointer, e.Position, moving.Press, delta, false, false)));
                    }
                }

                return;
            case EventKind.Up:
            case EventKind.ActionUp:
                if (!_pointers.Remove(e.Pointer, out var lifted) || lifted.Target is not { } up)
                {
                    return;
                }

                var position = lifted.FromKey ? lifted.Last : e.Position;
                var over = lifted.FromKey ? IsReachable(up) : ReferenceEquals(HandlerAt(e.Position), up);
                Send(up, h => h.OnPointerUp(Event(up, e.Pointer, position, lifted.Press, Vector2.Zero, over, lifted.FromKey)));
                return;
            case EventKind.ActionDown:
                if (!_pointers.ContainsKey(e.Pointer))
                {
                    StartAction(e.Action!, e.Pointer);
                }

                return;
        }
    }

    private void StartAction(string action, int pointer)
    {
        var target = action == UIActions.Escape ? EscapeTarget() : FirstReachable(action);
        var centre = target is not null && TryGetScreenRect(target, out var r) ? r.Center : Vector2.Zero;
        _pointers[pointer] = new PointerState(target, centre, centre, true);
        if (target is not null)
        {
            Send(target, h => h.OnPointerDown(Event(target, pointer, centre, centre, Vector2.Zero, false, true)));
        }
    }

    private PointerEvent Event(SceneObject target, int pointer, Vector2 position, Vector2 press, Vector2 delta, bool over, bool fromKey)
    {
        TryGetScreenRect(target, out var rect);
        var scale = _drawIndex.TryGetValue(target, out var i) ? _drawList[i].Scale : 1f;
        return new PointerEvent
        {
            PointerId = pointer,
            Position = position,
            PressPosition = press,
            Delta = delta,
            ReferenceDelta = delta / scale,
            IsOverTarget = over,
            FromKey = fromKey,
            Target = target,
            TargetRect = rect,
        };
    }

    private void Send(SceneObject target, Action<IPointerHandler> call)
    {
        _handlers.Clear();
        foreach (var c in target.Components)
        {
            if (c is IPointerHandler && c.Enabled)
            {
                _handlers.Add(c);
            }
        }

        foreach (var c in _handlers)
        {
            try
            {
                call((IPointerHandler)c);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{c.GetType().Name} on '{target.Name}' failed to take a pointer event: {ex}");
            }
        }
    }

    private enum EventKind
    {
        Down,
        Move,
        Up,
        ActionDown,
        ActionUp,
        Direction,
        Confirm,
        Key,
    }

    private readonly record struct QueuedEvent(EventKind Kind, int Pointer, Vector2 Position, string? Action);

    private readonly record struct PointerState(SceneObject? Target, Vector2 Press, Vector2 Last, bool FromKey);
}
