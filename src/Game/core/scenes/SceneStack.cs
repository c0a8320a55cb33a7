using System.Text.Json.Nodes;

namespace Core
{
    /// <summary>The scene history: scene names and their configurations, pushed and popped together.</summary>
    public class SceneStack
    {
        private readonly Stack<string> sceneNames = new();
        private readonly Stack<JsonNode?> configs = new();

        public int Count => sceneNames.Count;

        public void Push(string name, JsonNode? config)
        {
            sceneNames.Push(name);
            configs.Push(config);
        }

        public (string name, JsonNode? config) Pop() => (sceneNames.Pop(), configs.Pop());

        public (string name, JsonNode? config) Peek() => (sceneNames.Peek(), configs.Peek());

        public void Clear()
        {
            sceneNames.Clear();
            configs.Clear();
        }
    }
}
