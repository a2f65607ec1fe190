namespace Evac.Engine;

/// <summary>
/// The platform the game runs on. The numbers are stored in definition assets (store addresses per platform),
/// so they never change.
/// </summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
}
