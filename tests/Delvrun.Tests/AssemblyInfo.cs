// Each window test may start its own X server with xvfb-run -a; two starting at once can pick the same display.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
