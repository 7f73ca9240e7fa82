namespace HatchLab.Engine; internal static class Placeholder {}
