return { twice = function(x) return x * 2 end }
