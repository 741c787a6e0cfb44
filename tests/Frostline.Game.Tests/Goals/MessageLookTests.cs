using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Goals;

/// <summary>A look trigger in front of the player in the prologue's storeroom, seen through the player's own interaction probe.</summary>
public class MessageLookTests
{
    private static MessageLookTrigger PlaceInView(GoalsRig rig, string key)
    {
        var controller = LocalPlayer.Controller!;
        var eye = controller.CameraTransform!;
        var obj = new SceneObject("LookedAt");
        obj.SetActive(false);
        obj.Transform.Position = eye.Position + eye.Forward * 1.2f;
        obj.AddComponent<BoxCollider>().IsTrigger = true;
        obj.AddComponent<MessageComponent>().Key = key;
        var look = obj.AddComponent<MessageLookTrigger>();
        look.maxLookDistance = 2f;
        obj.SetActive(true);
        return look;
    }

    private static void Look(float yaw)
    {
        var controller = LocalPlayer.Controller!;
        controller.SetLook(yaw, 0);
    }

    [Fact]
    public void Its_message_shows_while_looked_at_goes_when_looked_away_and_waits_for_the_next_look_once_timed_out()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.EscapeFromRoom, HintName.PickUpShotgunAndAmmo));
        rig.Step(2);
        var yaw = LocalPlayer.Controller!.Yaw;
        var look = PlaceInView(rig, "A heavy steel door. Locked.");
        rig.Step(3);
        Assert.Equal("A heavy steel door. Locked.", rig.Line.Shown);

        Look(yaw + 180);
        rig.Step(3);
        Assert.Equal("", rig.Line.Shown);

        // Back again, and past its three seconds: gone, and not back while the look stays.
        Look(yaw);
        rig.Step(3);
        Assert.Equal("A heavy steel door. Locked.", rig.Line.Shown);
        rig.StepSeconds(3.5f);
        Assert.Equal("", rig.Line.Shown);
        rig.StepSeconds(2f);
        Assert.Equal("", rig.Line.Shown);

        // A new text shows at once to the player still looking.
        look.SetMessageKey("The lock takes a key card.");
        rig.Step(2);
        Assert.Equal("The lock takes a key card.", rig.Line.Shown);

        // Pushed off by a stronger message, and yet looking away clears the line.
        Assert.True(rig.Messages.ShowMessage(new Message("Something moves in the vent.", MessagePriority.High)));
        Look(yaw + 180);
        rig.Step(3);
        Assert.Equal("", rig.Line.Shown);
    }
}
