// Game managers are singletons reached through static fields; their tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
