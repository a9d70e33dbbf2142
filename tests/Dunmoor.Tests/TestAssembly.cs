// The engine keeps its scene, time and input state in statics, and the ads object is process-wide, so tests in
// this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
