using TwistEndings.Game.Puzzle;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Rules;

/// <summary>
/// The scene checker's rules for the node graph: parallel nodes must not form a cycle (a run could not be
/// built), and child nodes must not loop back through nodes that have nothing to wait for (such a loop
/// would resolve itself again at once, without end). A branch waits when it has actions (the complete
/// branch of a node with actions) or parallel nodes flagged for it.
/// </summary>
public sealed class NodeGraphRule : ISceneRule
{
    public void CheckScene(SceneCheckContext context)
    {
        var nodes = context.Components<NodeController>().ToList();
        if (nodes.Count == 0) return;
        CheckParallelCycles(context, nodes);
        CheckChildLoops(context, nodes);
    }

    private static void CheckParallelCycles(SceneCheckContext context, List<NodeController> nodes)
    {
        var graph = new Graph<NodeController>(n => n.ParallelActingNodes.Where(p => p?.Controller != null).Select(p => p.Controller!));
        foreach (var cycle in graph.Cycles(nodes))
            context.Report(cycle[0], nameof(NodeController.ParallelActingNodes),
                "the parallel nodes form a cycle (" + Path(cycle.Select(n => n.GameObject.Name)) + "), so no run of them can be built");
    }

    private static void CheckChildLoops(SceneCheckContext context, List<NodeController> nodes)
    {
        var states = nodes.SelectMany(n => new[] { (Node: n, Complete: true), (Node: n, Complete: false) })
            .Where(s => !Waits(s.Node, s.Complete)).ToList();
        var inert = states.ToHashSet();
        var graph = new Graph<(NodeController Node, bool Complete)>(s =>
            (s.Complete ? s.Node.CompleteChildNodes : s.Node.IncompleteChildNodes)
            .Where(c => c != null)
            .SelectMany(c => new[] { (c, true), (c, false) })
            .Where(inert.Contains));
        foreach (var cycle in graph.Cycles(states))
        {
            var first = cycle[0];
            context.Report(first.Node, first.Complete ? nameof(NodeController.CompleteChildNodes) : nameof(NodeController.IncompleteChildNodes),
                "the child nodes loop back without any action to wait for (" + Path(cycle.Select(s => s.Node.GameObject.Name)) + ")");
        }
    }

    /// <summary>Whether a run of that branch waits at least a frame before its children.</summary>
    internal static bool Waits(NodeController node, bool complete)
    {
        if (complete && node.GameObject.GetComponent<NodeCompleteAction>() != null) return true;
        return node.ParallelActingNodes.Any(p => p?.Controller != null && (complete ? p.ActingOnComplete : p.ActingOnIncomplete));
    }

    private static string Path(IEnumerable<string> names)
    {
        var list = names.ToList();
        return string.Join(" -> ", list.Append(list[0]));
    }

    /// <summary>A directed graph given by a successor function; finds its cycles (one per strongly connected group).</summary>
    private sealed class Graph<T> where T : notnull
    {
        private readonly Func<T, IEnumerable<T>> _next;

        public Graph(Func<T, IEnumerable<T>> next) => _next = next;

        /// <summary>One cycle for every group of vertices that reach each other (or a vertex that reaches itself), in the order of <paramref name="vertices"/>.</summary>
        public List<List<T>> Cycles(IReadOnlyList<T> vertices)
        {
            // Tarjan's strongly connected components, without recursion
            var index = new Dictionary<T, int>();
            var low = new Dictionary<T, int>();
            var onStack = new HashSet<T>();
            var stack = new Stack<T>();
            var groups = new List<List<T>>();
            var counter = 0;
            foreach (var start in vertices)
            {
                if (index.ContainsKey(start)) continue;
                var work = new Stack<(T V, IEnumerator<T> Next)>();
                Visit(start);
                while (work.Count > 0)
                {
                    var (v, next) = work.Peek();
                    if (next.MoveNext())
                    {
                        var w = next.Current;
                        if (!index.ContainsKey(w)) Visit(w);
                        else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
                        continue;
                    }
                    work.Pop();
                    if (work.Count > 0) low[work.Peek().V] = Math.Min(low[work.Peek().V], low[v]);
                    if (low[v] != index[v]) continue;
                    var group = new List<T>();
                    T x;
                    do
                    {
                        x = stack.Pop();
                        onStack.Remove(x);
                        group.Add(x);
                    } while (!EqualityComparer<T>.Default.Equals(x, v));
                    if (group.Count > 1 || _next(v).Contains(v)) groups.Add(group);
                }

                void Visit(T v)
                {
                    index[v] = low[v] = counter++;
                    stack.Push(v);
                    onStack.Add(v);
                    work.Push((v, _next(v).ToList().GetEnumerator()));
                }
            }
            var order = vertices.Select((v, i) => (v, i)).ToDictionary(p => p.v, p => p.i);
            return groups.Select(g => OrderCycle(g, order)).OrderBy(g => order[g[0]]).ToList();
        }

        /// <summary>The shortest cycle through the group's earliest vertex (breadth first inside the group).</summary>
        private List<T> OrderCycle(List<T> group, Dictionary<T, int> order)
        {
            var members = group.ToHashSet();
            var first = group.OrderBy(v => order[v]).First();
            var parent = new Dictionary<T, T>();
            var queue = new Queue<T>();
            queue.Enqueue(first);
            while (queue.Count > 0)
            {
                var v = queue.Dequeue();
                foreach (var w in _next(v))
                {
                    if (!members.Contains(w)) continue;
                    if (EqualityComparer<T>.Default.Equals(w, first))
                    {
                        var path = new List<T>();
                        for (var x = v; !EqualityComparer<T>.Default.Equals(x, first); x = parent[x]) path.Add(x);
                        path.Add(first);
                        path.Reverse();
                        return path;
                    }
                    if (parent.ContainsKey(w)) continue;
                    parent[w] = v;
                    queue.Enqueue(w);
                }
            }
            return new List<T> { first };
        }
    }
}
