/*
 * Exercises components whose state changes over frames or must survive copying. The first test
 * drives a NavMeshAgent with fixed frame times, so its positions can be worked out by hand. The
 * second fills three components, instantiates their object, changes the copy and then checks that
 * the source kept its values.
 */
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Skeletal;

namespace Platform.Tests.Engine;

public sealed class EngineComponentTests : EngineFixture
{
    [Fact]
    public void A_navigation_agent_finds_its_path_a_frame_later_and_walks_it_at_its_speed()
    {
        var go = new GameObject("walker", typeof(NavMeshAgent));
        var agent = go.GetComponent<NavMeshAgent>()!;
        agent.Speed = 2f;
        agent.StoppingDistance = 1f;
        Frames(1);

        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        // This frame only resolves the path; the walker first moves in the next one, by 2 units/s
        // * 0.25 s = 0.5.
        Frames(1, 0.25f);
        Assert.False(agent.PathPending);
        Frames(1, 0.25f);
        Assert.Equal(0.5f, go.Transform.Position.X, 3);
        // Twenty frames could cover 10 units, but the agent halts StoppingDistance short of the
        // target: 5 - 1 = 4.
        Frames(20, 0.25f);
        Assert.Equal(4f, go.Transform.Position.X, 3);
        Assert.Equal(1f, agent.RemainingDistance, 3);

        agent.IsOnNavMesh = false;
        Assert.False(agent.SetDestination(Vector3.Zero));
        agent.ResetPath();
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void A_copied_button_skeleton_and_animator_keep_their_own_state()
    {
        var go = new GameObject("ui", typeof(Button), typeof(SkeletalAnimation), typeof(Animator));
        var clicks = 0;
        go.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        go.GetComponent<SkeletalAnimation>()!.Initialize().SetAnimation(1, "run", true);
        go.GetComponent<Animator>()!.Play("idle");

        var copy = EngineObject.Instantiate(go);
        copy.GetComponent<Button>()!.OnClick.RemoveAllListeners();
        // Uses the same track index as the source, so a shared state object would replace "run"
        // with "jump".
        copy.GetComponent<SkeletalAnimation>()!.State!.SetAnimation(1, "jump", false);
        copy.GetComponent<Animator>()!.Play("walk");
        go.GetComponent<Button>()!.Click();

        Assert.Equal(1, clicks);
        Assert.Equal(new SkeletalTrack(1, "run", true), go.GetComponent<SkeletalAnimation>()!.State!.GetCurrent(1));
        Assert.True(go.GetComponent<Animator>()!.IsCurrentState(0, "idle"));
        // State stays null until Initialize is called.
        Assert.Null(new GameObject("bare", typeof(SkeletalAnimation)).GetComponent<SkeletalAnimation>()!.State);
    }
}
