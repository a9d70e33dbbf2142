// Each test class is a collection, and as many run at once as the pool has X displays: a game-process test
// holds a display of its own. The in-process ones sit in non-parallel collections and run alone at the end.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = EndToEnd.Tests.DisplayPool.Size)]
