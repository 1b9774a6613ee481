namespace Nalbo.Bench; static class P{static void Main(){}}
