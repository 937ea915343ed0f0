// As in tests/Game.Tests: classes share one serial collection unless they only run built executables as child
// processes and name a collection of their own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]
