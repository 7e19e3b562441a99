using Darvolinek.Engine;
using Darvolinek.Game.Referral;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Device;

/// <summary>What the device builder made.</summary>
public sealed record DeviceParts(DeviceTools Tools, Notifications? Notifications);

/// <summary>
/// Builds the device services into the game: the native tools, the reminders on the game manager's object (unless
/// the services were handed other reminders), and the invitation picture for the sharing object.
/// </summary>
public static class DeviceBuilder
{
    public static DeviceParts Build(GameObject managerObject, GameServices s, ReferralPanels referral)
    {
        var tools = new GameObject(managerObject.World, "NativeTools").AddComponent<DeviceTools>();
        Notifications? notifications = null;
        if (s.Notifications is StandInServices)
        {
            notifications = managerObject.AddComponent(new Notifications { MakeNativeTools = () => tools.Tools });
            s.Notifications = notifications;
        }
        referral.Native.t = () => tools.InvitationPicture;
        return new DeviceParts(tools, notifications);
    }
}
