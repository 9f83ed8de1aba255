/*
 * Checks how FocusCamera switches a virtual camera on for a while to show an object. Setup builds
 * the scene with that camera switched off, so ActiveSelf tells whether a focus is running. The
 * tests then call SetCameraFocus and step past the moments at which a focus of about three seconds
 * should start or end.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Tests.Core;

namespace Croptown.Game.Tests.Agents;

public class FocusCameraTests
{
    private static (GameFixture f, FocusCamera focus, GameObject cam, GameObject a, GameObject b) Setup()
    {
        FocusCamera focus = null!;
        GameObject cam = null!, a = null!, b = null!;
        var f = new GameFixture(extra: (w, _) =>
        {
            cam = w.CreateObject("Focus camera");
            var vc = cam.AddBehaviour<VirtualCamera>();
            cam.SetActive(false);
            focus = w.CreateObject("Focus").AddBehaviour(new FocusCamera { virtualCamera = vc });
            a = w.CreateObject("A");
            a.Transform.Position = new Vector3(5, 0, 0);
            b = w.CreateObject("B");
            b.Transform.Position = new Vector3(-5, 0, 0);
        });
        f.Step();
        return (f, focus, cam, a, b);
    }

    [Fact]
    public void A_newer_focus_replaces_the_running_one_and_lasts_its_full_duration()
    {
        var (f, focus, cam, a, b) = Setup();
        focus.SetCameraFocus(a);
        f.Host.StepSeconds(1f);
        focus.SetCameraFocus(b);
        // This is 3.5 s after the first focus and 2.5 s after the second. The next wait brings the
        // second to 3.1 s, just past its end.
        f.Host.StepSeconds(2.5f);
        Assert.True(cam.ActiveSelf); // the first focus would have ended by now
        Assert.Equal(new Vector3(-5, 0, 0), cam.GetBehaviour<VirtualCamera>()!.Follow!.Position);
        f.Host.StepSeconds(0.6f);
        Assert.False(cam.ActiveSelf);
    }

    [Fact]
    public void A_focus_waits_while_a_level_up_reward_is_pending()
    {
        var (f, focus, cam, a, _) = Setup();
        f.Game.gainExp = false;
        focus.SetCameraFocus(a);
        f.Host.StepSeconds(5f);
        Assert.False(cam.ActiveSelf);
        f.Game.gainExp = true; // as the reward routine does
        f.Game.currentExp = 0f;
        // The waiting time did not use up the focus: it is still on 2.5 s after the release and
        // off at 3.5 s.
        f.Host.StepSeconds(2.5f);
        Assert.True(cam.ActiveSelf);
        f.Host.StepSeconds(1f);
        Assert.False(cam.ActiveSelf);
    }
}
