using Evac.Engine;
using Evac.Engine.Hosting;

/// <summary>
/// Makes the screen follow the phone's own auto-rotate setting each time the application comes to the foreground: all four
/// orientations are allowed when the setting is on, none when it is off (the screen then keeps its orientation).
/// </summary>
public class ScreenAutorotation : Behaviour
{
    /// <summary>On focus gained: reads "accelerometer_rotation" and sets the permissions, then automatic rotation. A failure of the bridge reaches the caller.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
            return;
        var on = AndroidSystemSettings.Service.GetInt(AndroidSystemSettings.AccelerometerRotation) == 1;
        Screen.AutorotateToPortrait = on;
        Screen.AutorotateToPortraitUpsideDown = on;
        Screen.AutorotateToLandscapeLeft = on;
        Screen.AutorotateToLandscapeRight = on;
        Screen.Orientation = ScreenOrientation.AutoRotation;
    }
}
