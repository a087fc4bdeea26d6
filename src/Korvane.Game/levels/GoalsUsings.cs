global using Zarvo.Korvane.Goals;
