namespace TestSupport;

/// <summary>Which content folder a test host's resources read.</summary>
public enum TestContent
{
    /// <summary>The default beside the test's executable; for tests that load no resources.</summary>
    Default,

    /// <summary>The repository's shipped content, read only.</summary>
    Shipped,

    /// <summary>An empty folder of the test's own (<see cref="TestHost.ContentFolder"/>), filled by the test.</summary>
    Own,
}
