using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Navigation;

public class NavAgentTests
{
    [Fact]
    public void OnOpenGroundAnAgentWalksStraightToItsDestinationAndStops()
    {
        NavAgent? agent = null;
        var game = HeadlessGame.Start(s => agent = s.CreateObject("walker").AddComponent<NavAgent>(a => a.Speed = 4f));
        agent!.SetDestination(new Vector3(10f, 0f, 0f));
        game.Steps(1);
        Assert.True(agent.HasPath);
        game.Steps(300);
        Assert.False(agent.HasPath);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(10f, 0f, 0f)), 0f, 0.2f);
        Assert.InRange(agent.CurrentSpeed, 0f, 0.01f);
    }
}
