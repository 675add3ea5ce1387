// Allocation checks count bytes on the test's thread; a test running beside it would blur them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
