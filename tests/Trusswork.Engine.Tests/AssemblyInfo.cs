// Every runtime lives in its own object graph, so test classes run side by side; the cases of one class take turns.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
