// One test at a time: the engine's state is static, and the log capture sees every thread's messages.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
