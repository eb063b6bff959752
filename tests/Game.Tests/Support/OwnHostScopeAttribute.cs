using System.Reflection;
using Garrow.Engine;
using Xunit.Sdk;

namespace Garrow.Game.Tests;

/// <summary>
/// Gives every test its own host scope before its body runs (the assembly carries it), so a host or a setting made
/// by an asynchronous step of the test (an async harness factory, an awaited set-up) stays the test's after the
/// step returns, instead of going back with the step's own flow.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class OwnHostScopeAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => HostScope.Open();
}
