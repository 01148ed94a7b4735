// Host tests share process-wide state (the current host, singletons, tables), so one test runs at a time per assembly.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
