using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

/// <summary>
/// The process-wide hooks a started shell writes to, held for one test's flow: the plan model's text resolver
/// and warning sink, and the engine's sound device, master volume, link launcher and clipboard reader. A
/// test class that starts shells holds one for each test, so such tests run beside any other.
/// </summary>
internal sealed class IsolatedHooks : IDisposable
{
    private readonly PlanHookScope plan = PlanHookScope.Open();
    private readonly DeviceScope devices = DeviceScope.Open();

    public void Dispose()
    {
        devices.Dispose();
        plan.Dispose();
    }
}
