using System.Numerics;
using Frostline.Engine.Navigation;

namespace Frostline.Engine.Tests.Navigation;

public class AgentTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_a_wall_and_stops_at_its_stopping_distance(float stopping)
    {
        var s = new NavScene();
        s.WallAlongX("Wall", -6, 6, 0);
        var agent = s.Agent("Walker", new Vector3(0, 0, -4));
        agent.StoppingDistance = stopping;
        var target = new Vector3(0, 0, 4);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        s.World.Step(1f / 60f);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.True(agent.RemainingDistance > 12f);

        var topSpeed = 0f;
        var arrived = s.World.RunUntil(() =>
        {
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            return agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity == Vector3.Zero;
        }, maxSeconds: 12f);

        Assert.True(arrived, $"stopped at {agent.Transform.Position}, {agent.RemainingDistance} m to go, moving {agent.Velocity}");
        Assert.InRange(topSpeed, agent.Speed * 0.9f, agent.Speed + 0.01f);
        var left = Vector3.Distance(agent.Transform.Position, target);
        Assert.InRange(left, stopping - 0.3f, stopping + 0.05f);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
        // It stays stopped.
        s.Run(1f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }
}
