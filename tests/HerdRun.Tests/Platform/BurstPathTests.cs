using System.Reflection;
using System.Runtime.CompilerServices;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

/// <summary>The burst paths compiled ahead are the ones marked, and every one of them can be compiled ahead.</summary>
public class BurstPathTests
{
    [Theory]
    [InlineData(typeof(Engine), "Copy")]
    [InlineData(typeof(Engine), "DestroyTreeCalls")]
    [InlineData(typeof(WalkingSoldier), "OnTriggerEntered")]
    [InlineData(typeof(MainPlayer), "OnTriggerEntered")]
    [InlineData(typeof(ListSweep), "Sweep")]
    [InlineData(typeof(ListSweep), "FirstFrom")]
    public void A_marked_method_is_found_and_compiles_ahead(Type type, string name)
    {
        var marked = BurstPaths.Marked(type.Assembly).ToList();
        Assert.Contains(marked, m => m.DeclaringType == type && m.Name == name);
        Assert.DoesNotContain(marked, m => (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0);
        foreach (var m in marked) BurstPaths.Compile(m);
    }

    // Each runs on the worker beside a game in play: it must run on its own, any number of times, and be found.
    [Theory]
    [InlineData(typeof(Engine), "WarmUpDelayedDestroys")]
    [InlineData(typeof(ParticleSystem), "WarmUp")]
    [InlineData(typeof(TagIndex), "WarmUpNotes")]
    public void A_warm_up_is_found_and_runs_on_its_own_again_and_again(Type type, string name)
    {
        var warmUps = BurstPaths.WarmUps(type.Assembly).ToList();
        var warmUp = Assert.Single(warmUps, m => m.DeclaringType == type && m.Name == name);
        for (int i = 0; i < 3; i++) warmUp.Invoke(null, null);
    }
}
