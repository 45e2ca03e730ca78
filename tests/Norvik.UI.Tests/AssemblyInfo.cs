// The toolkit keeps process-wide state (stage, packages, fonts, tweens): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
