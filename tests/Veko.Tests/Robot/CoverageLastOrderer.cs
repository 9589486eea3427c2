using Xunit.Abstractions;
using Xunit.Sdk;

namespace Veko.Tests.Robot;

/// <summary>Runs a class's walks in their default order and the test that reads what they reached after them.</summary>
public sealed class CoverageLastOrderer : ITestCaseOrderer
{
    public const string TypeName = "Veko.Tests.Robot.CoverageLastOrderer";
    public const string AssemblyName = "Veko.Tests";
    /// <summary>Test methods whose name starts so run last.</summary>
    public const string LastPrefix = "Together_";

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        new DefaultTestCaseOrderer(new NullMessageSink()).OrderTestCases(testCases)
            .OrderBy(c => c.TestMethod.Method.Name.StartsWith(LastPrefix, StringComparison.Ordinal) ? 1 : 0);
}
