/*
 * Turns the engine's primary touch into observer events, polled once per frame. A press stores the
 * start point and time, held frames compare the position with the previous frame's, and the
 * release closes whatever is still open and tests for a click. The two axes keep separate state,
 * so a diagonal drag has a horizontal and a vertical swipe open together. Within an axis,
 * listeners get a begin, then movements, then an end. Start must run before the first held frame,
 * because it sets the scales that movement and joystick offsets use.
 */
using System.Numerics;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Classifies the primary touch every frame (a plain per-frame callback, independent of the scene-state stack, so
/// touches are classified even while a state is paused). Exactly one branch runs per frame: press, held or release,
/// tested in that order. Positions are screen pixels from the bottom left; movement is in screen widths. The touch is
/// the engine's primary touch, which the input mapper makes from the mouse, steering keys and controllers.
/// </summary>
public class TouchManager : AbstractService<ITouchManager>, ITouchManager, IStart, IUpdate
{
    private readonly ObserverList<IOnTouchBegin> onTouchBegin = new();
    private readonly ObserverList<IOnTouchCurrent> onTouchCurrent = new();
    private readonly ObserverList<IOnTouchEnd> onTouchEnd = new();
    private readonly ObserverList<IOnTouchBeginHorizontal> onTouchBeginHorizontal = new();
    private readonly ObserverList<IOnTouchCurrentHorizontal> onTouchCurrentHorizontal = new();
    private readonly ObserverList<IOnTouchEndHorizontal> onTouchEndHorizontal = new();
    private readonly ObserverList<IOnTouchBeginVertical> onTouchBeginVertical = new();
    private readonly ObserverList<IOnTouchCurrentVertical> onTouchCurrentVertical = new();
    private readonly ObserverList<IOnTouchEndVertical> onTouchEndVertical = new();
    private readonly ObserverList<IOnTouchJoystick> onTouchJoystick = new();
    private readonly ObserverList<IOnTouchClick> onTouchClick = new();

    private float coefficient__OnePixel;
    private Vector2 lastPos;
    private Vector2 startPos;
    private DateTime startDateTime;
    /// <summary>
    /// True between a horizontal begin and its end; it decides whether movement opens a swipe or
    /// continues one.
    /// </summary>
    private bool isHorizontal;
    private bool isVertical;
    private bool isHorizontalToRight;
    private bool isVerticalToTop;
    private float pauseHorizontalTime;
    private float pauseVerticalTime;
    /// <summary>
    /// Seconds an axis must stay still before its swipe ends. With frames of 0.016 s, one still
    /// frame (0.016) keeps the swipe open and the second (0.032) ends it.
    /// </summary>
    private readonly float pauseMaxTime = 0.03f;
    /// <summary>
    /// The joystick radius as a share of the screen width: 300 pixels on a screen 1000 wide.
    /// </summary>
    private readonly float joystickWidth_coefficient = 0.3f;
    private float joystickWidth_pixel;

    public ObserverList<IOnTouchBegin> OnTouchBegin => onTouchBegin;
    public ObserverList<IOnTouchCurrent> OnTouchCurrent => onTouchCurrent;
    public ObserverList<IOnTouchEnd> OnTouchEnd => onTouchEnd;
    public ObserverList<IOnTouchBeginHorizontal> OnTouchBeginHorizontal => onTouchBeginHorizontal;
    public ObserverList<IOnTouchCurrentHorizontal> OnTouchCurrentHorizontal => onTouchCurrentHorizontal;
    public ObserverList<IOnTouchEndHorizontal> OnTouchEndHorizontal => onTouchEndHorizontal;
    public ObserverList<IOnTouchBeginVertical> OnTouchBeginVertical => onTouchBeginVertical;
    public ObserverList<IOnTouchCurrentVertical> OnTouchCurrentVertical => onTouchCurrentVertical;
    public ObserverList<IOnTouchEndVertical> OnTouchEndVertical => onTouchEndVertical;
    public ObserverList<IOnTouchJoystick> OnTouchJoystick => onTouchJoystick;
    public ObserverList<IOnTouchClick> OnTouchClick => onTouchClick;

    /// <summary>Fixes the pixel scale from the screen width (no update on resize).</summary>
    public void Start()
    {
        // On a screen 1000 pixels wide this is 0.001, so a 50-pixel move is reported as 0.05.
        coefficient__OnePixel = 1f / Engine.Screen.Width;
        joystickWidth_pixel = joystickWidth_coefficient * Engine.Screen.Width;
    }

    /// <summary>Samples and classifies the touch.</summary>
    public void Update()
    {
        var pointer = Engine.Touch;
        var pos = pointer.Position;
        if (pointer.Down) Press(pos);
        else if (pointer.Held) Held(pos);
        else if (pointer.Up) Release(pos);
    }

    private void Press(Vector2 pos)
    {
        // Without a registered pointer-over-UI system the press counts as not over UI. A press
        // over UI is still reported; listeners decide what to do with it.
        var isUI = Engine.GetSystem<Loam.Input.IPointerOverUi>()?.IsPointerOverUi(pos) ?? false;
        foreach (var o in onTouchBegin.Enumerate()) o.Do(pos, isUI);
        // The first held frame measures its movement from here, so the press itself never counts
        // as movement.
        lastPos = pos;
        startPos = pos;
        startDateTime = Time.UtcNow;
    }

    private void Held(Vector2 pos)
    {
        foreach (var o in onTouchCurrent.Enumerate()) o.Do(pos);
        var dt = Time.DeltaTime;

        var dx = pos.X - lastPos.X;
        // Differences below 0.0001 pixels count as standing still.
        var movedX = !(dx > -0.0001f && dx < 0.0001f);
        if (movedX)
        {
            var right = dx > 0;
            if (!isHorizontal)
            {
                isHorizontalToRight = right;
                foreach (var o in onTouchBeginHorizontal.Enumerate()) o.Do(right);
                isHorizontal = true;
            }
            else if (right != isHorizontalToRight)
            {
                // A reversal ends the old swipe and begins the opposite one in the same frame, so
                // begins and ends stay paired; isHorizontal stays true throughout.
                foreach (var o in onTouchEndHorizontal.Enumerate()) o.Do();
                isHorizontalToRight = right;
                foreach (var o in onTouchBeginHorizontal.Enumerate()) o.Do(right);
            }
            var move = dx * coefficient__OnePixel;
            foreach (var o in onTouchCurrentHorizontal.Enumerate()) o.Do(move);
            // Only unbroken stillness adds up to the pause limit; any movement starts the count
            // again.
            pauseHorizontalTime = 0;
        }
        else if (isHorizontal)
        {
            pauseHorizontalTime += dt;
            if (pauseHorizontalTime >= pauseMaxTime)
            {
                foreach (var o in onTouchEndHorizontal.Enumerate()) o.Do();
                isHorizontal = false;
            }
        }

        // The same steps as for the horizontal axis, on the vertical axis's own state; up is
        // positive.
        var dy = pos.Y - lastPos.Y;
        var movedY = !(dy > -0.0001f && dy < 0.0001f);
        if (movedY)
        {
            var top = dy > 0;
            if (!isVertical)
            {
                isVerticalToTop = top;
                foreach (var o in onTouchBeginVertical.Enumerate()) o.Do(top);
                isVertical = true;
            }
            else if (top != isVerticalToTop)
            {
                foreach (var o in onTouchEndVertical.Enumerate()) o.Do();
                isVerticalToTop = top;
                foreach (var o in onTouchBeginVertical.Enumerate()) o.Do(top);
            }
            // Scaled by the screen width, not the height, so equal pixel distances give equal
            // values on both axes.
            var move = dy * coefficient__OnePixel;
            foreach (var o in onTouchCurrentVertical.Enumerate()) o.Do(move);
            pauseVerticalTime = 0;
        }
        else if (isVertical)
        {
            pauseVerticalTime += dt;
            if (pauseVerticalTime >= pauseMaxTime)
            {
                foreach (var o in onTouchEndVertical.Enumerate()) o.Do();
                isVertical = false;
            }
        }

        // Sent only in frames with movement; while the touch rests, the last offset sent still
        // holds.
        if (movedX || movedY)
        {
            var offset = (pos - startPos) / joystickWidth_pixel;
            // Each axis is clamped by itself: with a radius of 300, a drag of 150 right and 450 up
            // gives (0.5, 1). A diagonal offset can therefore be longer than 1.
            offset = new Vector2(Math.Clamp(offset.X, -1f, 1f), Math.Clamp(offset.Y, -1f, 1f));
            foreach (var o in onTouchJoystick.Enumerate()) o.Do(offset);
        }
        // Updated only after both axes have been compared with the previous position.
        lastPos = pos;
    }

    private void Release(Vector2 pos)
    {
        foreach (var o in onTouchEnd.Enumerate()) o.Do(pos);
        // An open swipe ends at once here, without waiting for the pause limit, so the next press
        // starts with both axes closed.
        if (isHorizontal)
        {
            foreach (var o in onTouchEndHorizontal.Enumerate()) o.Do();
            isHorizontal = false;
        }
        if (isVertical)
        {
            foreach (var o in onTouchEndVertical.Enumerate()) o.Do();
            isVertical = false;
        }
        // Sent on every release, even when the touch never moved, so joystick listeners return to
        // rest.
        foreach (var o in onTouchJoystick.Enumerate()) o.Do(Vector2.Zero);
        // Compares only the press and release points, with a tolerance of 0.01 pixels per axis;
        // the path between them and the time held play no part.
        if (MathF.Abs(pos.X - startPos.X) < 0.01f && MathF.Abs(pos.Y - startPos.Y) < 0.01f)
        {
            var dur = (float)(Time.UtcNow - startDateTime).TotalSeconds;
            foreach (var o in onTouchClick.Enumerate()) o.Do(pos, dur);
        }
    }
}
