namespace Vantor.Game; public static class Placeholder {}
