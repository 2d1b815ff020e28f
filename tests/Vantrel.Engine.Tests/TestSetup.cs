// Engines are process-wide (one current engine), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Vantrel.Engine.Tests;

[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
