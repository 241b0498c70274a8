using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kolvane.Tests.Shared;

/// <summary>
/// The runner's own order, or with KOLVANE_TEST_SHUFFLE=seed the classes and their cases in an order drawn from
/// that seed: the tests share process-wide state, and a test that leans on what an earlier one left shows up
/// only when the order changes. Linked into each test project that names it in its assembly attributes.
/// </summary>
public sealed class ShuffleOrderer(IMessageSink sink) : ITestCaseOrderer, ITestCollectionOrderer
{
    private static readonly int? Seed =
        int.TryParse(Environment.GetEnvironmentVariable("KOLVANE_TEST_SHUFFLE"), out var s) ? s : null;

    private readonly DefaultTestCaseOrderer cases = new(sink);
    private readonly DefaultTestCollectionOrderer collections = new();

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases)
        where TTestCase : ITestCase
    {
        var ordered = cases.OrderTestCases(testCases).ToList();
        return Seed is { } seed ? Shuffle(ordered, seed ^ ordered.Count) : ordered;
    }

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var ordered = collections.OrderTestCollections(testCollections).ToList();
        return Seed is { } seed ? Shuffle(ordered, seed) : ordered;
    }

    private static List<T> Shuffle<T>(List<T> items, int seed)
    {
        var random = new Random(seed);
        random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items));
        return items;
    }
}
