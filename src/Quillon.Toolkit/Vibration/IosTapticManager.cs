using Evac.Engine;

namespace Quillon.Toolkit.Vibration;

/// <summary>
/// The iOS haptic feedback operations, reaching the engine's <see cref="IosHaptics.Service"/> when
/// <see cref="Application.Platform"/> is iOS. On Android and every other platform each operation does nothing and
/// <see cref="IsSupport"/> answers false. <see cref="VibrationManager"/> does not use them. Main thread only.
/// </summary>
public static class IosTapticManager
{
    public enum NotificationFeedback
    {
        Success = 0,
        Warning = 1,
        Error = 2,
    }

    public enum ImpactFeedback
    {
        Light = 0,
        Medium = 1,
        Heavy = 2,
    }

    public static void Notification(NotificationFeedback feedback) => _tapticNotification((int)feedback);

    public static void Impact(ImpactFeedback feedback) => _tapticImpact((int)feedback);

    public static void Selection() => _tapticSelection();

    /// <summary>Whether the device gives haptic feedback; false off iOS.</summary>
    public static bool IsSupport() => _tapticIsSupport();

    static bool OnIos => Application.Platform == RuntimePlatform.IPhonePlayer;

    // The native entry points of the haptics plug-in.
    static void _tapticNotification(int type)
    {
        if (OnIos)
            IosHaptics.Service.Notification(type);
    }

    static void _tapticImpact(int style)
    {
        if (OnIos)
            IosHaptics.Service.Impact(style);
    }

    static void _tapticSelection()
    {
        if (OnIos)
            IosHaptics.Service.Selection();
    }

    static bool _tapticIsSupport() => OnIos && IosHaptics.Service.IsSupport();
}
