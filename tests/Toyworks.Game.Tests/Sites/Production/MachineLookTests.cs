/*
 * Ties the look of a machine to its state: MachineShaker must blink the lamp and turn the gear
 * while the machine runs, and bring everything to rest when it stops. The output holds only 2
 * toys, so the machine stops by itself once they are made.
 */
using Toyworks.Engine.Rendering;
using Toyworks.Game.Sites.Models;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Tests.Sites.Production;

public sealed class MachineLookTests
{
    [Fact]
    public void A_running_machine_blinks_and_turns_its_gear_and_stands_still_once_it_idles()
    {
        using var rig = new ProductionRig();
        var site = rig.ProduceSite<LankaProduceWorker>(1, outputCapacity: 2);
        var machine = site.produceMachine;
        var look = machine.sceneObject.GetComponent<MachineShaker>()!;
        var body = machine.transform.Find("Body")!;
        var gear = body.Find(ProduceMachineModel.GearName)!;
        var lamp = body.Find(ProduceMachineModel.LampName)!.sceneObject.GetComponent<MeshRenderer>()!;

        rig.RunFor(0.1);
        Assert.True(machine.isRunning);
        Assert.True(look.isAnimating);
        // Samples 60 frames, one second in all, and remembers whether each lamp colour was seen at
        // least once.
        bool lit = false, dark = false;
        var turn = gear.localRotation;
        for (int i = 0; i < 60; i++)
        {
            rig.RunFor(1.0 / 60);
            lit |= lamp.color == MachineShaker.LampOn;
            dark |= lamp.color == MachineShaker.LampOff;
        }
        Assert.True(lit && dark, "the beacon does not blink");
        Assert.NotEqual(turn, gear.localRotation);

        // A full output stops the machine.
        for (int i = 0; i < 600 && machine.isRunning; i++) rig.RunFor(0.05);
        Assert.False(machine.isRunning);
        // Gives the look time to notice the stop before the gear is sampled; a last turn would
        // otherwise fail the comparison.
        rig.RunFor(0.1);
        turn = gear.localRotation;
        rig.RunFor(1.0);
        Assert.False(look.isAnimating);
        Assert.Equal(turn, gear.localRotation);
        Assert.Equal(MachineShaker.LampOff, lamp.color);
        Assert.Equal(Vector3.One, body.localScale);
    }
}
