// Servers are restarted on the ports they had, and one test runs the server as a process: run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
