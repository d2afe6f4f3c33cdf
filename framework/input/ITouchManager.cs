/*
 * One observer list per touch event, so a listener joins only the events it handles, and the
 * service behind the interface calls each joined listener's Do with that event's values.
 */
namespace Bramble;

/// <summary>The primary touch classified into begin/current/end, horizontal and vertical swipes, a joystick and clicks.</summary>
public interface ITouchManager
{
    ObserverList<IOnTouchBegin> OnTouchBegin { get; }
    ObserverList<IOnTouchCurrent> OnTouchCurrent { get; }
    ObserverList<IOnTouchEnd> OnTouchEnd { get; }
    ObserverList<IOnTouchBeginHorizontal> OnTouchBeginHorizontal { get; }
    ObserverList<IOnTouchCurrentHorizontal> OnTouchCurrentHorizontal { get; }
    ObserverList<IOnTouchEndHorizontal> OnTouchEndHorizontal { get; }
    ObserverList<IOnTouchBeginVertical> OnTouchBeginVertical { get; }
    ObserverList<IOnTouchCurrentVertical> OnTouchCurrentVertical { get; }
    ObserverList<IOnTouchEndVertical> OnTouchEndVertical { get; }
    ObserverList<IOnTouchJoystick> OnTouchJoystick { get; }
    /// <summary>
    /// Notified last in a release frame, after the end events and the joystick's zero.
    /// </summary>
    ObserverList<IOnTouchClick> OnTouchClick { get; }
}
